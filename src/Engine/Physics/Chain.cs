using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Physics;

/// <summary>
/// Ties To's body (a ball) to From's body (a car) by a chain of link bodies, built as children of
/// this object when it enters the world (so shrinking the chain shrinks them). Ropes join From,
/// each link and To; one more rope holds To within Length of From. From's body, every body below
/// it (loose tyres), the links and To's body never collide with each other.
/// </summary>
public sealed class Chain : Component
{
    private readonly List<Rope> _ropes = [];

    /// <summary>The car root's transform (it carries the rigid body).</summary>
    [SceneField, RequiredInScene] internal Transform? From { get; set; }

    /// <summary>The ball's transform (it carries the rigid body).</summary>
    [SceneField, RequiredInScene] internal Transform? To { get; set; }

    /// <summary>Where on From the chain starts, in From's own space, unless FromPoint is set.</summary>
    [SceneField] public Vector3 FromAnchor { get; set; }

    /// <summary>
    /// An object in From's tree the chain starts at, followed every step: a tow hitch on a model
    /// that swings on the car. Takes the place of FromAnchor.
    /// </summary>
    [SceneField] internal Transform? FromPoint { get; set; }

    [SceneField] internal int Links { get; set; } = 4;

    /// <summary>Longest distance from the anchor to To's centre.</summary>
    [SceneField] public float Length { get; set; } = 6f;

    [SceneField] internal float LinkMass { get; set; } = 1f;

    /// <summary>Radius of each link's sphere collider (it rests on the floor); 0 gives links none.</summary>
    [SceneField] internal float LinkRadius { get; set; } = 0.25f;

    [SceneField] internal Mesh? LinkMesh { get; set; }

    [SceneField] internal Material[] LinkMaterials { get; set; } = [];

    /// <summary>How far the most stretched rope is past its length now (0 when slack).</summary>
    internal float Stretch
    {
        get
        {
            float max = 0f;
            foreach (var rope in _ropes)
            {
                max = MathF.Max(max, rope.Stretch);
            }
            return max;
        }
    }

    internal override void OnEnterWorld()
    {
        var from = BodyOf(From, nameof(From));
        var to = BodyOf(To, nameof(To));
        if (from == to)
        {
            throw new InvalidOperationException($"Chain '{Name}' ties '{from.Name}' to itself.");
        }
        var links = BuildLinks(from, to);
        var physics = Scene!.Physics;
        int group = physics.NewNoCollideGroup();
        var bodies = new List<RigidBody>();
        from.SceneObject.FindAllInTree(bodies, includeInactive: true);
        bodies.AddRange(links);
        bodies.Add(to);
        foreach (var body in bodies)
        {
            body.NoCollideGroup = group;
        }
        float segment = Length / (links.Count + 1);
        var start = StartOn(from);
        var previous = from;
        var anchor = start;
        var point = FromPoint;
        foreach (var link in links)
        {
            _ropes.Add(physics.AddRope(previous, anchor, link, segment, point));
            previous = link;
            anchor = Vector3.Zero;
            point = null;
        }
        _ropes.Add(physics.AddRope(previous, anchor, to, segment, point));
        // The whole chain's length also holds directly, so a long chain never stretches link by link.
        _ropes.Add(physics.AddRope(from, start, to, Length, FromPoint));
    }

    /// <summary>Where the chain starts in From's body space now.</summary>
    private Vector3 StartOn(RigidBody from) => FromPoint is { } point ? PhysicsWorld.BodySpace(from.Transform, point.Position) : FromAnchor;

    /// <summary>Where the chain starts in the world, as its first rope holds it.</summary>
    internal Vector3 StartPoint => _ropes.Count > 0 && _ropes[0].Joint is { IsValid: true } joint ? joint.Anchor1.ToNumerics() : Vector3.Zero;

    internal override void OnLeaveWorld()
    {
        foreach (var rope in _ropes)
        {
            Scene!.Physics.RemoveRope(rope);
        }
        _ropes.Clear();
    }

    private RigidBody BodyOf(Transform? end, string field)
    {
        if (end is null)
        {
            throw new InvalidOperationException($"Chain '{Name}' has no {field} set.");
        }
        return end.SceneObject.Get<RigidBody>()
            ?? throw new InvalidOperationException($"Chain '{Name}': {field} '{end.SceneObject.Name}' has no rigid body.");
    }

    /// <summary>The links already below this object (a copy's), or new ones spread from From to To.</summary>
    private List<RigidBody> BuildLinks(RigidBody from, RigidBody to)
    {
        var links = new List<RigidBody>();
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.Get<ChainLink>() is not null && child.SceneObject.Get<RigidBody>() is { } body)
            {
                links.Add(body);
            }
        }
        if (links.Count == Math.Max(Links, 0))
        {
            return links;
        }
        foreach (var link in links)
        {
            Scene!.Destroy(link.SceneObject);
        }
        links.Clear();
        var start = from.Transform.Position + Vector3.Transform(StartOn(from), from.Transform.Rotation);
        var end = to.Transform.Position;
        var direction = end - start;
        var rotation = direction.LengthSquared() > 1e-10f
            ? Maths.Rotation.Facing(direction, Vector3.UnitY)
            : Quaternion.Identity;
        for (int i = 0; i < Links; i++)
        {
            links.Add(BuildLink(i, Vector3.Lerp(start, end, (i + 1f) / (Links + 1f)), rotation));
        }
        return links;
    }

    private RigidBody BuildLink(int index, Vector3 position, Quaternion rotation)
    {
        var obj = Scene!.CreateObject($"{Name} link {index + 1}", Transform);
        obj.Transform.SetPose(position, rotation);
        obj.Add<ChainLink>();
        if (LinkMesh is not null)
        {
            obj.Add<MeshSlot>().Asset = LinkMesh;
            obj.Add<Surface>().Materials = LinkMaterials;
        }
        var body = obj.Add<RigidBody>();
        body.Mass = LinkMass;
        body.AngularDrag = 1f;
        if (LinkRadius > 0f)
        {
            obj.Add<SphereCollider>().Radius = LinkRadius;
        }
        return body;
    }
}
