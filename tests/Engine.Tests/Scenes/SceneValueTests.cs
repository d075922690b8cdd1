/*
 * Checks how scene text in JSON turns into objects, components and field values. A test writes the
 * files its scene names through Content, loads the scene, then looks objects up by path and
 * compares what it finds with the text. Most values are read back from a Probe component, whose
 * fields take numbers, strings, lists, assets and references. Two tests skip Content.Load and use
 * a scene source with a Runtime, to watch the step from built to live and to read scene indices.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Engine.Tests.Scenes;

public sealed class SceneValueTests : ContentTest
{
    private const string EveryKind = """
        // comments and trailing commas are allowed
        [
          {
            "name": "Rig",
            "tag": "Car",
            "position": [1, 2, 3],
            "rotation": [0, 90, 0],
            "scale": [2, 2, 2],
            "components": [
              {
                "type": "Probe",
                "speedMax": 4000.5,
                "ratio": 0.25,
                "count": -3,
                "big": 5000000000,
                "flag": true,
                "label": "CarA",
                "size2": [1, 2],
                "offset": [1, 2, 3],
                "turn": [0, 90, 0],
                "tint": "#FF000080",
                "mode": "Confetti",
                "locks": "LockX, LockZ",
                "colours": ["#00FF00", "#0000FF"],
                "names": ["a", "b"],
                "path": ["@Path/P1", "@Path/P2"],
                "paint": { "colour": "#102030", "emission": 0.5 },
                "paints": ["material:materials/red.json", { "colour": "#FFFFFF", "transparent": true }],
                "shape": { "generate": "box", "size": [2, 4, 6] },
                "target": "@Path",
                "spawn": "template:templates/pickup.json",
                "spawnTransform": "template:templates/pickup.json",
                "follow": "@./Body",
                "partner": "@Rig/Body",
                "anyBehaviour": "@./Body:Probe",
                "body": "@./Body",
                "_theName": "pane",
                "Enabled": false,
              },
            ],
            "children": [
              {
                "name": "Body",
                "components": [
                  { "type": "Probe", "follow": "@../Body", "target": "@.", "partner": "@..:Probe" },
                  { "type": "RigidBody", "Mass": 3 },
                ],
              },
            ],
          },
          {
            "name": "Path",
            "active": false,
            "children": [ { "name": "P1", "position": [0, 0, 40] }, { "name": "P2" } ],
          },
        ]
        """;

    [Fact]
    public void Load_SetsEveryKindOfValue()
    {
        // EveryKind names both files, so they have to be on disk before the load.
        Content.Write("materials/red.json", """{ "colour": "#FF0000" }""")
            .Write("templates/pickup.json", """{ "name": "Pickup" }""");
        var scene = Content.Load(EveryKind);
        var rig = scene.Get("Rig");
        var p = rig.Get<Probe>()!;

        Assert.Equal("Car", rig.Tag);
        Assert.Equal(new Vector3(1, 2, 3), rig.Transform.LocalPosition);
        // Rotations are compared with a tolerance, because a quaternion worked out from angles
        // carries rounding.
        Assert.True(Rotation.NearlyEqual(Rotation.FromAngles(0, 90, 0), rig.Transform.LocalRotation));
        Assert.Equal(new Vector3(2, 2, 2), rig.Transform.LocalScale);
        Assert.Equal(4000.5f, p.speedMax);
        Assert.Equal(0.25, p.ratio);
        Assert.Equal(-3, p.count);
        // 5000000000 is above the largest 32-bit integer, 2147483647, so this fails if whole
        // numbers are read through an int.
        Assert.Equal(5000000000L, p.big);
        Assert.True(p.flag);
        Assert.Equal("CarA", p.label);
        Assert.Equal(new Vector2(1, 2), p.size2);
        Assert.Equal(new Vector3(1, 2, 3), p.offset);
        Assert.True(Rotation.NearlyEqual(Rotation.FromAngles(0, 90, 0), p.turn));
        // The fourth pair of hex digits is alpha: 80 is 128, and 128 / 255 is about 0.502.
        Assert.True(p.tint.NearlyEqual(new Colour(1, 0, 0, 128 / 255f)));
        Assert.Equal(ParticleKind.Confetti, p.mode);
        // Names parted by commas in one string are combined into a single flags value.
        Assert.Equal(ProbeFlags.LockX | ProbeFlags.LockZ, p.locks);
        Assert.Equal([new Colour(0, 1, 0), new Colour(0, 0, 1)], p.colours);
        Assert.Equal(["a", "b"], p.names);
        // The list keeps the order of the file. Path is inactive, so this also shows that
        // references reach objects under an inactive parent.
        Assert.Equal([scene.Get("Path/P1").Transform, scene.Get("Path/P2").Transform], p.path);
        Assert.Equal(0.5f, p.paint!.Emission);
        Assert.True(p.paint.Colour.NearlyEqual(new Colour(0x10 / 255f, 0x20 / 255f, 0x30 / 255f)));
        Assert.Equal("red", p.paints[0].Name);
        Assert.True(p.paints[1].Transparent);
        // The mesh is generated from the inline shape instead of a file, and its bounds must come
        // out at the size asked for.
        Assert.Equal(new Vector3(2, 4, 6), p.shape!.Bounds.Size);
        Assert.Same(scene.Get("Path"), p.target);
        Assert.True(p.spawn!.IsTemplate);
        Assert.Equal("Pickup", p.spawn.Name);
        // Two fields of different types name the same template file, and both must lead to one
        // template object rather than to two builds of it.
        Assert.Same(p.spawn, p.spawnTransform!.SceneObject);
        Assert.Same(scene.Get("Rig/Body").Transform, p.follow);
        // The text of partner names only the object, and the Probe on it is picked; anyBehaviour
        // and body lead to components of that same object.
        Assert.Same(scene.Get<Probe>("Rig/Body"), p.partner);
        Assert.Same(scene.Get<Probe>("Rig/Body"), p.anyBehaviour);
        Assert.Same(scene.Get<RigidBody>("Rig/Body"), p.body);
        Assert.Equal("pane", p.TheName);
        Assert.False(p.Enabled);
        Assert.False(scene.Get("Path").Active);

        var body = scene.Get<Probe>("Rig/Body");
        // From Body, "@../Body" climbs to Rig and comes back down to Body itself, "@." is the
        // object that holds the component, and "@..:Probe" is the Probe on Rig.
        Assert.Same(scene.Get("Rig/Body").Transform, body.follow);
        Assert.Same(scene.Get("Rig/Body"), body.target);
        Assert.Same(p, body.partner);
        Assert.Equal(3f, scene.Get<RigidBody>("Rig/Body").Mass);
    }

    [Fact]
    public void Load_LeavesOutStringsAsEmptyAndListsAsEmpty_NeverNull()
    {
        var scene = Content.Load("""[ { "name": "A", "components": [ { "type": "Probe" } ] } ]""");
        var p = scene.Get<Probe>("A");
        Assert.Equal("", p.leftOut);
        // The file gives no label, so the field keeps the value it had before loading. Filling in
        // missing strings must not wipe such a value.
        Assert.Equal("default", p.label);
        Assert.Empty(p.names);
        Assert.Empty(p.path);
        Assert.Empty(p.colours);
        Assert.Empty(p.paints);
        // Only strings and lists are filled in when left out; a reference to an object stays null,
        // so code using it has to allow for that.
        Assert.Null(p.target);
    }

    [Fact]
    public void Load_TakesTheRequiredComponent_WhenTheFileListsItToo()
    {
        // Button comes before UiRect in the list on purpose. A Button brings a UiRect with it, so
        // by the time the listed one is read the object already has one, and the loader must fill
        // that in instead of adding a second.
        var scene = Content.Load("""
            [ { "name": "Start", "components": [
                  { "type": "Button", "Label": "GO" },
                  { "type": "UiRect", "AnchorTopLeft": [0, 0] },
                  { "type": "TextLabel" },
            ] } ]
            """);
        var start = scene.Get("Start");
        var rects = new List<UiRect>();
        start.GetAll(rects);
        Assert.Single(rects);
        Assert.Equal(Vector2.Zero, rects[0].AnchorTopLeft);
        Assert.Equal("GO", start.Get<Button>()!.Label);
    }

    [Fact]
    public void Build_RunsNoHook_UntilTheSceneGoesLive()
    {
        Content.Write("templates/t.json", """{ "name": "T", "components": [ { "type": "Probe" } ] }""")
            .Write("scenes/test.json", """
                [ { "name": "A", "components": [ { "type": "Probe" } ] }, { "template": "templates/t.json" } ]
                """);
        // Build and GoLive are called by hand here, so that the create counts can be read between
        // the two steps.
        var source = Content.Source();
        var runtime = new Runtime(new RuntimeOptions { Scenes = source });
        var scene = new Scene(runtime, "test", 0);
        source.Build(scene, "test");
        // One probe is written in the scene and the other comes from a placed template, so both
        // ways of building are held to the same rule.
        var probes = new[] { scene.Get<Probe>("A"), scene.Get<Probe>("T") };
        Assert.All(probes, p => Assert.Equal(0, p.CreateCount));

        scene.GoLive();
        Assert.All(probes, p => Assert.Equal(1, p.CreateCount));
    }

    [Fact]
    public void SceneList_GivesBuildIndicesAndNamedScenes()
    {
        // The position in "list" becomes the index of a scene: a is 0 and b is 1. A scene under
        // "others" can be loaded by name but has no index, which shows as -1.
        Content.Write("scenes/scenes.json", """{ "list": ["a", "b"], "others": ["sandbox"] }""")
            .Write("scenes/a.json", "[]").Write("scenes/b.json", "[]").Write("scenes/sandbox.json", "[ { \"name\": \"S\" } ]");
        var source = Content.Source();
        Assert.Equal(["a", "b"], source.ListedScenes);
        Assert.True(source.Contains("sandbox"));
        var runtime = new Runtime(new RuntimeOptions { Scenes = source });
        Assert.Equal(1, runtime.LoadSceneNow(1).ListIndex);
        var sandbox = runtime.LoadSceneNow("sandbox");
        Assert.Equal(-1, sandbox.ListIndex);
        Assert.NotNull(sandbox.Find("S"));
    }
}
