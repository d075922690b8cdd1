/*
 * Checks whether a floor point counts as inside a collider seen from above, through
 * Footprint.Contains. Each row of Cases builds one collider on an object 20 units up in a new
 * TestWorld, then asks about a point at y 0. The points sit just inside or just outside the
 * outline, so a wrong axis, size or corner shape flips an answer.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Scenes;

namespace ChainDerby.Engine.Tests.Scenes;

/// <summary>
/// The lying capsule and the sphere end at y 17 and 18, well above the tested point, so their true
/// rows pass only if height is ignored.
/// </summary>
public sealed class FootprintTests
{
    /// <summary>
    /// The diagonal rows tell a round outline from a square one: (2.2, 2.2) is 3.11 from the
    /// centre, outside radius 3, and (1.5, 1.5) is 2.12, outside radius 2, though each coordinate
    /// alone is within the radius.
    /// </summary>
    public static TheoryData<string, float, float, bool> Cases => new()
    {
        // shape, point x and z on the floor, inside
        { "box", 0f, 9f, true },          // along the box's long side, turned 90 degrees: world z
        { "box", 9f, 0f, false },
        { "box", 1.9f, 0f, true },
        { "upright capsule", 2.9f, 0f, true },
        { "upright capsule", 2.2f, 2.2f, false },
        { "lying capsule", 0f, 5.5f, true },
        { "lying capsule", 3.5f, 0f, false },
        { "sphere", 0f, 1.9f, true },
        { "sphere", 1.5f, 1.5f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PointOnTheFloor_IsInsideAShape_AsSeenFromAbove_AtAnyHeight(string shape, float x, float z, bool inside)
    {
        var world = new TestWorld();
        var obj = world.Scene.CreateObject(shape);
        obj.Transform.Position = new Vector3(0f, 20f, 0f);
        // The last arm takes any other name, so a mistyped shape in Cases would be tested as a
        // sphere of radius 2.
        Collider collider = shape switch
        {
            // 4 long, 20 across, turned so its long side runs along world z.
            "box" => Set(obj.Add<BoxCollider>(), b => b.Size = new Vector3(20f, 40f, 4f)),
            "upright capsule" => Set(obj.Add<CapsuleCollider>(), c => (c.Radius, c.Height) = (3f, 40f)),
            "lying capsule" => Set(obj.Add<CapsuleCollider>(), c => (c.Radius, c.Height, c.Direction) = (3f, 14f, 2)),
            _ => Set(obj.Add<SphereCollider>(), s => s.Radius = 2f),
        };
        // After the turn the box reaches 10 along z and 2 along x, so (0, 9) is inside and (9, 0)
        // is not. Without it both answers would swap.
        if (shape == "box")
        {
            obj.Transform.Rotation = Rotation.FromAngles(0f, 90f, 0f);
        }

        Assert.Equal(inside, Footprint.Contains(collider, new Vector3(x, 0f, z)));
    }

    /// <summary>
    /// Returns the component it has just set up, so each switch arm can add, configure and yield a
    /// collider in one expression.
    /// </summary>
    private static T Set<T>(T component, Action<T> set)
    {
        set(component);
        return component;
    }
}
