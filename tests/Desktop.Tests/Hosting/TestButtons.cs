using System.Numerics;
using ChainDerby.Desktop.Tests.Scenes;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Desktop.Tests.Hosting;

/// <summary>A scene with one button on show at the screen's centre; a click shows the object named Shown.</summary>
internal static class TestButtons
{
    public const string ShownName = "Shown";

    public static void Centred(Scene scene)
    {
        var b = new SceneBuilder(scene);
        var shown = scene.CreateObject(ShownName);
        shown.Active = false;
        var canvas = b.ScreenCanvas("UI");
        var button = b.Anchored("Target", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 100f)).Add<Button>();
        button.ClickActions.Add(ButtonAction.SetObjectActive(shown, true));
    }

    public static bool Clicked(Scene scene) => scene.RootObjects.Single(o => o.Name == ShownName).Active;
}
