/*
 * Scene lookups that throw an xUnit failure naming the path, so a missing object or component does
 * not surface later as a null reference.
 */
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Tests.Scenes;

internal static class SceneObjects
{
    /// <summary>The object at a path, which must exist.</summary>
    public static SceneObject Get(this Scene scene, string path) =>
        scene.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object at '{path}'");

    /// <summary>
    /// Finds the object first, so a missing object and a missing component give different messages.
    /// </summary>
    public static T Get<T>(this Scene scene, string path) where T : class =>
        scene.Get(path).Get<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");
}
