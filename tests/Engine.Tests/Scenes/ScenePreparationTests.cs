/*
 * Tests the work done before a scene's first load, both on a ScenePreparation directly and through
 * a source used by a runtime. PrepareFully steps a preparation to its end and returns it, so its
 * result can be examined. PreparedRuntime calls Prepare on a source and then hands that same
 * source to a runtime, so a load can draw on what was made. Edits made between the two must still
 * be seen by the load.
 */
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Scenes;

namespace ChainDerby.Engine.Tests.Scenes;

/// <summary>
/// A scene's first load prepared ahead, a piece at a time: its templates, materials and meshes are
/// made before the load, which still reads the scene file itself, checks it and reports any error.
/// </summary>
public sealed class ScenePreparationTests : ContentTest
{
    /// <summary>
    /// Reaches content by each route: a template used as an object, a template held in a field, a
    /// material inside a list, and a generated mesh.
    /// </summary>
    private const string Scene = """
        [
          { "template": "templates/rig.json", "name": "RigA" },
          { "name": "Crate", "components": [ { "type": "Probe", "shape": { "generate": "box", "size": [1, 2, 3] },
              "paints": ["material:materials/paint.json"], "spawn": "template:templates/wheel.json" } ] },
        ]
        """;

    public ScenePreparationTests()
    {
        Content.Write("materials/paint.json", """{ "colour": "#E04040" }""")
            .Write("templates/wheel.json", """{ "name": "Wheel" }""")
            .Write("templates/rig.json", """{ "name": "Rig", "components": [ { "type": "Probe", "speedMax": 10 } ] }""")
            .Write("scenes/test.json", Scene);
    }

    [Fact]
    public void Preparation_MakesTheTemplatesMaterialsAndMeshes_AndKeepsTheSceneFileUnchecked()
    {
        var (preparation, steps) = PrepareFully();

        var made = preparation.Made;
        Assert.NotNull(made);
        Assert.NotNull(made.Template("templates/rig.json"));
        Assert.NotNull(made.Template("templates/wheel.json"));
        Assert.NotNull(made.Material("materials/paint.json"));
        Assert.NotNull(made.File("scenes/test.json"));
        // The scene file is kept as read but marked unchecked, which leaves its rules for the load
        // to apply.
        Assert.False(made.Checked("scenes/test.json"));
        // Five steps agree with the five things to prepare: the scene file, two templates, one
        // material and one mesh.
        Assert.Equal(5, steps);
    }

    [Fact]
    public void Preparation_ThatMeetsAnError_KeepsNothing()
    {
        Content.Write("templates/rig.json", """{ "name": "Rig", "components": [ { "type": "Probe", "speedMax": "fast" } ] }""");

        // One broken template is enough to leave Made null, even though the other files are good.
        Assert.Null(PrepareFully().Preparation.Made);
    }

    /// <summary>
    /// The first edit breaks a template, the second puts two cameras in the scene file. Each comes
    /// after the preparation, so using the prepared version would hide the error.
    /// </summary>
    [Theory]
    [InlineData("templates/rig.json", """{ "name": "Rig", "components": [ { "type": "Probe", "speedMax": "fast" } ] }""", "templates/rig.json:1: $.components[0].speedMax")]
    [InlineData("scenes/test.json", """[ { "name": "A", "components": [ { "type": "Camera" } ] }, { "name": "B", "components": [ { "type": "Camera" } ] } ]""", "a second main Camera")]
    public void LoadAfterAPreparation_ReadsAnEditAfresh_AndReportsItsErrors(string file, string edit, string error)
    {
        var runtime = PreparedRuntime();
        Content.Write(file, edit);

        var failure = Assert.Throws<SceneLoadException>(() => runtime.LoadSceneNow("test"));

        Assert.Contains(error, failure.Message);
    }

    /// <summary>
    /// Here the scene breaks the camera rule before it is prepared. Preparing must not throw, and
    /// the load must still report it.
    /// </summary>
    [Fact]
    public void PreparedScene_IsStillChecked_ByItsLoad()
    {
        Content.Write("scenes/test.json", """
            [ { "template": "templates/rig.json" }, { "name": "A", "components": [ { "type": "Camera" } ] },
              { "name": "B", "components": [ { "type": "Camera" } ] } ]
            """);
        var runtime = PreparedRuntime();

        Assert.Contains("a second main Camera", Assert.Throws<SceneLoadException>(() => runtime.LoadSceneNow("test")).Message);
    }

    [Fact]
    public void LoadAfterAPreparation_BuildsTheSceneAsAFreshLoadDoes()
    {
        var scene = PreparedRuntime().LoadSceneNow("test");

        Assert.Equal(10f, scene.Get<Probe>("RigA").speedMax);
        Assert.Equal("Wheel", scene.Get<Probe>("Crate").spawn!.Name);
        // The material has no name in its file, so it takes that of the file, paint.json.
        Assert.Equal("paint", Assert.Single(scene.Get<Probe>("Crate").paints).Name);
    }

    private Runtime PreparedRuntime()
    {
        var source = Content.Source();
        // Twenty calls are well above the five steps this scene takes, so calls after the work is
        // done must do no harm. A larger scene in these tests may need a higher count.
        for (int i = 0; i < 20; i++)
        {
            source.Prepare("test");
        }
        return new Runtime(new RuntimeOptions { Scenes = source, ErrorOutput = new StringWriter() });
    }

    private (ScenePreparation Preparation, int Steps) PrepareFully()
    {
        var types = new ComponentTypes([typeof(Probe).Assembly]);
        var generators = new MeshGenerators([typeof(Probe).Assembly]);
        // The delegate builds a load session around the kept content it is given; the preparation
        // starts from none.
        var preparation = new ScenePreparation("test", KeptContent.None, kept => new LoadSession(Content.Root, types, generators, null, kept));
        int steps = 0;
        // The limit of 100 turns a preparation that never finishes into a failed assertion and not
        // a test that hangs.
        for (; !preparation.Finished && steps < 100; steps++)
        {
            preparation.Step();
        }
        return (preparation, steps);
    }
}
