/*
 * Checks how a scene copies a template object with its children and behaviours. Each test builds a
 * template outside the scene, spawns it into a TestWorld and compares the copy with the source.
 * Holder supplies fields of several kinds plus a position noted in its create hook, while Recorder
 * shows which hooks ran and when.
 */
using System.Numerics;
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Tests.Core;

internal sealed class Holder : Behaviour
{
    public List<float> numbers = [];
    public Transform? part;
    public SceneObject? outside;
    public int[] counts = [];
    public string label = "";
    public Vector3 seenAtCreate;
    /// <summary>
    /// The default is 7 and the test sets the template to 0, so a 0 on the copy can only have been
    /// carried over.
    /// </summary>
    public int notCopied = 7;

    protected internal override void OnCreate() => seenAtCreate = Transform.Position;
}

public class SpawnTests
{
    [Fact]
    public void Spawn_CopiesFieldsWithFreshListsAndRemappedReferences()
    {
        var world = new TestWorld();
        // This object belongs to the scene and not to the template's tree, so the copy must keep
        // the same reference instead of remapping it.
        var outside = world.Scene.CreateObject("outside");
        var template = new SceneObject("pickup");
        var label = new SceneObject("label");
        label.Transform.AttachTo(template.Transform);
        var holder = template.Add<Holder>();
        holder.numbers.Add(1f);
        holder.part = label.Transform;
        holder.outside = outside;
        holder.counts = [1, 2];
        holder.label = "two";
        holder.notCopied = 0;

        var copy = world.Scene.Spawn(template, new Vector3(3, 2, 1), Quaternion.Identity);
        var copied = copy.Get<Holder>()!;

        Assert.NotSame(holder.numbers, copied.numbers);
        Assert.Equal([1f], copied.numbers);
        Assert.NotSame(holder.counts, copied.counts);
        Assert.Equal("label", copied.part!.SceneObject.Name);
        Assert.NotSame(label.Transform, copied.part);
        Assert.Same(copy.Transform, copied.part.Parent);
        Assert.Same(outside, copied.outside);
        Assert.Equal("two", copied.label);
        // The pose is set before OnCreate, which runs inside the call.
        Assert.Equal(new Vector3(3, 2, 1), copied.seenAtCreate);
        // Public fields are scene fields and carried; the template itself stays outside the scene.
        Assert.Equal(0, copied.notCopied);
        Assert.True(template.IsTemplate);
        Assert.DoesNotContain(template, world.Scene.RootObjects);

        // Growing the copy's list must leave the template's single entry alone, which shows that
        // the two share no storage.
        copied.numbers.Add(2f);
        Assert.Single(holder.numbers);
    }

    [Fact]
    public void Spawn_KeepsInactiveChildrenInactive_AndRunsNoHooksOnTemplates()
    {
        var world = new TestWorld();
        var template = new SceneObject("car");
        var tyres = new SceneObject("tyres");
        tyres.Transform.AttachTo(template.Transform);
        tyres.Active = false;
        var recorder = tyres.Add<Recorder>();
        // Frames pass while the template exists, so an empty log shows that stepping the world
        // does not reach it.
        world.Frames(2);
        Assert.Empty(recorder.Log);

        var copy = world.Scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var copiedTyres = copy.Transform.Child(0).SceneObject;
        Assert.False(copiedTyres.Active);
        Assert.Empty(copiedTyres.Get<Recorder>()!.Log);
        // Activation is what brings the create hook: the copy's log goes from empty to one entry
        // inside this assignment, with no frame stepped.
        copiedTyres.Active = true;
        Assert.Single(copiedTyres.Get<Recorder>()!.Log);
    }
}
