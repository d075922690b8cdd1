/*
 * Checks templates, which are object trees in their own files that scenes place, override or spawn
 * copies of. The constructor writes a car rig that itself places a wheel template, and the tests
 * load scenes that use it. They compare the copies with each other and with the template they came
 * from: references must lead into the copy itself, lists must be separate and assets shared.
 * Further tests cover how long a built template is kept and which template files are refused.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Tests.Scenes;

public sealed class TemplateTests : ContentTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so these files are written again
    /// before each one, and a test may overwrite them.
    /// </summary>
    public TemplateTests()
    {
        Content.Write("materials/paint.json", """{ "colour": "#E04040" }""")
            .Write("templates/wheel.json", """{ "name": "Wheel", "scale": [0.5, 0.5, 0.5] }""")
            .Write("templates/car.json", """
                // A rig with a car and a ball; references stay inside the template.
                {
                  "name": "Rig",
                  "children": [
                    {
                      "name": "Car",
                      "position": [0, 1, 0],
                      "components": [
                        {
                          "type": "Probe",
                          "speedMax": 10,
                          "label": "template",
                          "follow": "@../Ball",
                          "path": ["@./Wheel", "@../Ball"],
                          "names": ["x"],
                          "paint": "material:materials/paint.json",
                          "target": "@..",
                        },
                      ],
                      "children": [ { "template": "templates/wheel.json", "position": [2, 0, 0] } ],
                    },
                    { "name": "Ball", "components": [ { "type": "Probe" } ] },
                  ],
                }
                """);
    }

    [Fact]
    public void PlacedTemplate_TakesItsPoseNameAndOverrides_AndLeavesOtherCopiesAlone()
    {
        var scene = Content.Load("""
            [
              { "name": "PathA", "children": [ { "name": "P1" } ] },
              {
                "template": "templates/car.json",
                "name": "RigA",
                "position": [10, 0, 5],
                "rotation": [0, 90, 0],
                "set": {
                  "Car:Probe.speedMax": 25,
                  "Car:Probe.path": ["@PathA/P1"],
                  "Ball:Probe.follow": "@./../Car",
                  ":Probe.label": "added",
                },
                "components": [ { "type": "Probe" } ],
                "children": [ { "name": "Extra" } ],
              },
              { "template": "templates/car.json", "name": "RigB" },
            ]
            """);
        var rigA = scene.Get("RigA");
        var carA = scene.Get<Probe>("RigA/Car");
        var carB = scene.Get<Probe>("RigB/Car");

        Assert.Equal(new Vector3(10, 0, 5), rigA.Transform.LocalPosition);
        Assert.True(Rotation.NearlyEqual(Rotation.FromAngles(0, 90, 0), rigA.Transform.LocalRotation));
        Assert.Equal(new Vector3(0, 1, 0), carA.Transform.LocalPosition);
        Assert.Equal(25f, carA.speedMax);
        // An override replaces the whole list: the template's two entries are gone, not extended
        // by a third.
        Assert.Equal([scene.Get("PathA/P1").Transform], carA.path);
        // The reference in the override starts from Ball, the object it is set on: up to the rig,
        // then down to Car.
        Assert.Same(carA.Transform, scene.Get<Probe>("RigA/Ball").follow);
        Assert.Equal("added", rigA.Get<Probe>()!.label);
        Assert.NotNull(scene.Find("RigA/Extra"));
        Assert.NotNull(scene.Find("RigA/Car/Wheel"));
        // The wheel file gives no position; this one comes from the place in car.json where the
        // wheel template is used.
        Assert.Equal(new Vector3(2, 0, 0), scene.Get("RigA/Car/Wheel").Transform.LocalPosition);

        // RigB sets nothing, so what it shows is the template's own data. Had the overrides of
        // RigA been written into a shared template, they would turn up here.
        Assert.Equal(10f, carB.speedMax);
        Assert.Equal([scene.Get("RigB/Car/Wheel").Transform, scene.Get("RigB/Ball").Transform], carB.path);
        Assert.Same(scene.Get("RigB/Ball").Transform, carB.follow);
        // "@.." climbs from Car to the placed root, which is found under its new name RigB and not
        // under the name Rig from the file.
        Assert.Same(scene.Get("RigB"), carB.target);
        Assert.Null(rigA.Get<Probe>()!.follow);
    }

    [Fact]
    public void TemplateCopies_PointIntoThemselves_WithFreshListsAndSharedAssets()
    {
        var scene = Content.Load("""
            [ { "name": "Spawner", "components": [ { "type": "Probe", "spawn": "template:templates/car.json" } ] } ]
            """);
        // The field holds the template object itself. Spawn copies it, so the original stays at
        // hand to compare with the copies.
        var template = scene.Get<Probe>("Spawner").spawn!;
        var first = scene.Spawn(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var second = scene.Spawn(template, new Vector3(2, 0, 0), Quaternion.Identity);
        var a = first.Transform.Find("Car")!.SceneObject.Get<Probe>()!;
        var b = second.Transform.Find("Car")!.SceneObject.Get<Probe>()!;
        var original = template.Transform.Find("Car")!.SceneObject.Get<Probe>()!;

        // Ball is looked up under each copy. A plain copy of the field would leave both cars
        // following the Ball of the template.
        Assert.Same(first.Transform.Find("Ball"), a.follow);
        Assert.Same(second.Transform.Find("Ball"), b.follow);
        Assert.Same(first, a.target);
        Assert.Equal([a.Transform.Find("Wheel")!, first.Transform.Find("Ball")!], a.path);
        Assert.NotSame(a.names, b.names);
        Assert.NotSame(original.names, a.names);
        // Changing one list and reading the other shows directly that the copies hold separate
        // lists with the same starting content.
        a.names.Add("only a");
        Assert.Equal(["x"], b.names);
        // Materials are assets, so copies share one object; a change to it would be seen by the
        // template and its other copies.
        Assert.Same(original.paint, a.paint);
        Assert.Same(a.paint, b.paint);
        Assert.Equal(1, a.CreateCount);
        // The template itself never went live in this test: only the spawned copies had their
        // create hook run.
        Assert.Equal(0, original.CreateCount);
    }

    [Fact]
    public void Template_IsBuiltOncePerLoad_AndKeptForTheNextLoad_UntilItsFileChanges()
    {
        const string scene = """
            [
              { "name": "A", "components": [ { "type": "Probe", "spawn": "template:templates/car.json" } ] },
              { "name": "B", "components": [ { "type": "Probe", "spawn": "template:templates/car.json" } ] },
            ]
            """;
        var runtime = Content.NewRuntime();
        // Built templates are kept with the runtime. Loads through the same runtime get the same
        // object, while the load without that argument further down gets another one.
        var first = Content.Load(scene, runtime);
        var template = first.Get<Probe>("A").spawn;
        Assert.Same(template, first.Get<Probe>("B").spawn);
        Assert.Same(template, Content.Load(scene, runtime).Get<Probe>("A").spawn);
        Assert.NotSame(template, Content.Load(scene).Get<Probe>("A").spawn);
        // The scene names only car.json, and it is the wheel file inside it that changes. A kept
        // template is therefore out of date as soon as a file it places has changed, not just its
        // own.
        Content.Write("templates/wheel.json", """{ "name": "Wheel", "scale": [0.6, 0.5, 0.5] }""");
        Assert.NotSame(template, Content.Load(scene, runtime).Get<Probe>("A").spawn);
    }

    [Fact]
    public void TemplateFile_MayStartFromAnotherTemplate()
    {
        // The file has no objects of its own: it takes the car rig, renames its root and sets one
        // field. Paths in "set" still start at the root, so "Car" is found whatever the root is
        // called.
        Content.Write("templates/fast-car.json", """
            { "template": "templates/car.json", "name": "FastRig", "set": { "Car:Probe.speedMax": 99 } }
            """);
        var scene = Content.Load("""[ { "template": "templates/fast-car.json" } ]""");
        Assert.Equal(99f, scene.Get<Probe>("FastRig/Car").speedMax);
        Assert.Same(scene.Get("FastRig/Ball").Transform, scene.Get<Probe>("FastRig/Car").follow);
    }

    /// <summary>
    /// In the first case Spawner does exist in the scene, so the reference is refused for leaving
    /// the template and not for missing its target. In the second the template contains itself,
    /// which would otherwise go on without end.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "T", "components": [ { "type": "Probe", "target": "@Spawner" } ] }""", "inside a template a reference starts with \"@./\"")]
    [InlineData("""{ "name": "T", "children": [ { "template": "templates/t.json" } ] }""", "places itself")]
    public void Template_WithAReferenceOutOfItself_IsAnError(string template, string message)
    {
        Content.Write("templates/t.json", template);
        // Single also requires that one fault is reported once, with no follow-up errors.
        var error = Assert.Single(Content.LoadFails("""[ { "name": "Spawner" }, { "template": "templates/t.json" } ]""").Errors);
        Assert.Contains(message, error.Message);
    }
}
