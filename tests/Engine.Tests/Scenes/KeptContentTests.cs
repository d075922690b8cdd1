/*
 * Loads the scene "test" more than once through one Runtime and compares objects from the loads,
 * mostly by identity, to show what is reused and what is read again. The constructor writes a
 * material and a template that uses it, Content.Load writes the scene file and loads it, and a
 * test may then edit a file with Content.Write before calling LoadSceneNow. That call is used for
 * later loads because Content.Load would write the scene file again. The loads must share the
 * runtime, because each NewRuntime call makes its own SceneFileSource.
 */
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Scenes;

namespace ChainDerby.Engine.Tests.Scenes;

/// <summary>
/// A scene loaded again from one source takes the files, templates and materials of its last clean
/// load while their files are unchanged; an edit, good or broken, is read afresh.
/// </summary>
public sealed class KeptContentTests : ContentTest
{
    /// <summary>
    /// The template is used in two ways: RigA is built from it at load, while Spawner only refers
    /// to it through spawn. Both lead to the same paint.
    /// </summary>
    private const string Scene = """
        [
          { "template": "templates/rig.json", "name": "RigA" },
          { "name": "Spawner", "components": [ { "type": "Probe", "spawn": "template:templates/rig.json" } ] },
        ]
        """;

    private const string Rig = """
        { "name": "Rig", "components": [ { "type": "Probe", "speedMax": 10, "paint": "material:materials/paint.json" } ] }
        """;

    public KeptContentTests()
    {
        Content.Write("materials/paint.json", """{ "colour": "#E04040" }""").Write("templates/rig.json", Rig);
    }

    [Fact]
    public void SecondLoad_TakesTheTemplatesAndMaterialsOfTheFirst()
    {
        var runtime = Content.NewRuntime();
        var first = Content.Load(Scene, runtime);
        var (template, rig) = (first.Get<Probe>("Spawner").spawn, first.Get<Probe>("RigA"));
        var again = runtime.LoadSceneNow("test");

        Assert.Same(template, again.Get<Probe>("Spawner").spawn);
        Assert.Same(rig.paint, again.Get<Probe>("RigA").paint);
        // Kept content is shared, but the scene's own components are built anew, so RigA starts
        // again with the template's 10.
        Assert.NotSame(rig, again.Get<Probe>("RigA"));
        Assert.Equal(10f, again.Get<Probe>("RigA").speedMax);
    }

    [Theory]
    [InlineData("templates/rig.json", """{ "name": "Rig", "components": [ { "type": "Probe", "speedMax": 30, "paint": "material:materials/paint.json" } ] }""")]
    [InlineData("materials/paint.json", """{ "colour": "#40E040" }""")]
    [InlineData("scenes/test.json", """[ { "template": "templates/rig.json", "name": "RigA", "set": { ":Probe.speedMax": 30 } } ]""")]
    public void EditedFile_IsReadAfresh(string file, string edit)
    {
        var runtime = Content.NewRuntime();
        var paint = Content.Load(Scene, runtime).Get<Probe>("RigA").paint;
        Content.Write(file, edit);

        var rig = runtime.LoadSceneNow("test").Get<Probe>("RigA");

        // Holds in all three rows: even an edit to the scene or the template, with paint.json
        // unchanged, gives a new material object.
        Assert.NotSame(paint, rig.paint);
        // Editing the material leaves the template's 10, while the other two rows give 30, one in
        // the template and one through the scene's "set".
        Assert.Equal(file == "materials/paint.json" ? 10f : 30f, rig.speedMax);
        Assert.Equal(Hex(file == "materials/paint.json" ? "#40E040" : "#E04040"), rig.paint!.Colour);
    }

    [Theory]
    [InlineData("templates/rig.json", """{ "name": "Rig", "components": [ { "type": "Probe", "speedMax": "fast" } ] }""", "templates/rig.json:1: $.components[0].speedMax")]
    [InlineData("materials/paint.json", """{ "colour": "red" }""", "materials/paint.json:1: $.colour")]
    [InlineData("templates/rig.json", """{ "name": "Rig", """, "templates/rig.json:1: $: invalid JSON")]
    public void BrokenEdit_IsReported_AndTheSceneRunsOn_UntilMended(string file, string edit, string error)
    {
        var errors = new StringWriter();
        var runtime = Content.NewRuntime(errors);
        var running = Content.Load(Scene, runtime);
        Content.Write(file, edit);

        // LoadScene writes the errors to the runtime's error output and returns false, leaving the
        // running scene; LoadSceneNow throws them instead.
        Assert.False(runtime.LoadScene("test"));
        Assert.Same(running, runtime.Scene);
        Assert.Contains(error, errors.ToString());
        var failure = Assert.Throws<SceneLoadException>(() => runtime.LoadSceneNow("test"));
        Assert.Contains(failure.Errors, e => e.ToString().StartsWith(error, StringComparison.Ordinal));

        Content.Write("templates/rig.json", Rig).Write("materials/paint.json", """{ "colour": "#E04040" }""");
        Assert.Equal(10f, runtime.LoadSceneNow("test").Get<Probe>("RigA").speedMax);
    }

    [Fact]
    public void SceneRule_BrokenByAnEditedTemplate_IsReported()
    {
        var runtime = Content.NewRuntime();
        // The scene starts with one Camera, in Cam. The edit puts a second one in the template, so
        // the rule must be checked again although the scene file did not change.
        Content.Load("""[ { "template": "templates/rig.json" }, { "name": "Cam", "components": [ { "type": "Camera" } ] } ]""", runtime);
        Content.Write("templates/rig.json", """{ "name": "Rig", "components": [ { "type": "Camera" } ] }""");

        var failure = Assert.Throws<SceneLoadException>(() => runtime.LoadSceneNow("test"));

        Assert.Contains("a second main Camera in the scene", failure.Message);
    }

    [Fact]
    public void MaterialWrittenInPlay_IsNotCarriedIntoTheNextLoad()
    {
        var runtime = Content.NewRuntime();
        var paint = Content.Load(Scene, runtime).Get<Probe>("RigA").paint!;
        var red = paint.Colour;
        paint.Colour = new Colour(0, 0, 1);

        var again = runtime.LoadSceneNow("test");

        Assert.Equal(red, again.Get<Probe>("RigA").paint!.Colour);
        // The template kept for spawning holds the material too, so it is checked apart from the
        // built RigA.
        Assert.Equal(red, again.Get<Probe>("Spawner").spawn!.Get<Probe>()!.paint!.Colour);
    }

    [Fact]
    public void MeshOfTheSource_KeepsItsHullAcrossLoads_AndANewerBakeReplacesIt()
    {
        const string crate = """
            [ { "name": "Crate", "components": [ { "type": "RigidBody" },
                { "type": "MeshCollider", "Convex": true, "Asset": { "generate": "box", "size": [1, 2, 3] } } ] } ]
            """;
        var runtime = Content.NewRuntime();
        var first = Content.Load(crate, runtime);
        var mesh = first.Get<MeshCollider>("Crate").Asset!;
        var hull = first.Physics.Bakes.Take(mesh, convex: true);

        var again = runtime.LoadSceneNow("test");

        Assert.Same(mesh, again.Get<MeshCollider>("Crate").Asset);
        Assert.Same(first.Physics.Bakes, again.Physics.Bakes);
        Assert.Same(hull, again.Physics.Bakes.Take(mesh, convex: true));
        // Doubling the vertices turns the 1 by 2 by 3 box into 2 by 4 by 6, so hull no longer fits
        // the mesh and a new bake is needed.
        mesh.Vertices = [.. mesh.Vertices.Select(v => v * 2f)];
        var newer = BakedMesh.Of(mesh, convex: true);
        again.Physics.KeepBake(newer);
        // The older hull arrives last, yet it must not replace the bake of the current vertices.
        again.Physics.KeepBake(hull);
        Assert.Same(newer, again.Physics.Bakes.Take(mesh, convex: true));
    }

    private static Colour Hex(string text) => Colour.TryParseHex(text, out var colour) ? colour : throw new ArgumentException(text);
}
