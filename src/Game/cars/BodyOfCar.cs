using ChainDerby.Engine.Core;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Game.cars;

/// <summary>An opponent's body: its burnt materials are made ready at start and put on at the wreck.</summary>
public sealed class BodyOfCar : Behaviour
{
    private const int BurntSlots = 2;

    internal Surface? bodyRenderer;
    internal Material[] explosionMaterials = [];
    public Material? explosionMaterial;

    protected override void OnStart()
    {
        bodyRenderer = Get<Surface>();
        explosionMaterials = bodyRenderer?.Materials ?? [];
        // Further slots (glass, lights) keep the body's own materials; a body with fewer slots
        // burns the ones it has.
        for (int i = 0; explosionMaterial is not null && i < BurntSlots && i < explosionMaterials.Length; i++)
        {
            explosionMaterials[i] = explosionMaterial;
        }
    }

    public void AfterExplosionMaterials()
    {
        if (bodyRenderer is not null)
        {
            bodyRenderer.Materials = explosionMaterials;
        }
    }
}
