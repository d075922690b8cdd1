/*
 * A component that scene files can fill in and tests can read back. Scene keys match the field
 * names, as in "speedMax", and the type of a field decides which values it accepts. The counters
 * show how often the object was created or called.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Tests.Scenes;

/// <summary>A behaviour with a field of every kind a scene can set, named the way game behaviours name theirs.</summary>
public sealed class Probe : Behaviour
{
    public float speedMax;
    public double ratio;
    public int count;
    public long big;
    public bool flag;
    /// <summary>
    /// Keeps "default" unless a scene sets it, so an untouched field can be told from one set to
    /// empty text.
    /// </summary>
    public string label = "default";
    public string leftOut = null!;
    public Vector2 size2;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Colour tint;
    public ParticleKind mode;
    public ProbeFlags locks;
    public Colour[] colours = null!;
    public List<string> names = null!;
    public List<Transform> path = null!;
    public Material? paint;
    public Material[] paints = null!;
    public Mesh? shape;
    public SceneObject? target;
    public SceneObject? spawn;
    public Transform? spawnTransform;
    public Transform? follow;
    public Probe? partner;
    public Behaviour? anyBehaviour;
    public RigidBody? body;

    /// <summary>
    /// Private, so it depends on the attribute to be settable from a scene; TheName lets a test
    /// read it.
    /// </summary>
    [SceneField] private string _theName = "";

    public string TheName => _theName;
    public int CreateCount { get; private set; }
    public int Pings { get; private set; }

    /// <summary>
    /// Public and without arguments, the form that a click action's "call" needs.
    /// </summary>
    public void Ping() => Pings++;

    public void Fail() => throw new InvalidOperationException("the probe failed on purpose");

    protected internal override void OnCreate() => CreateCount++;
}
