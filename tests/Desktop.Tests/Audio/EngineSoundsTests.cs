/*
 * Checks the loops that follow a car's speed and drift, and the volume setting that every sound
 * passes through, without an audio device. The constructor builds a bare scene with one car and
 * one tyre-mark emitter. Heard then sets the car's velocity, runs one update and returns what the
 * recording sink was last told. The volume test leaves the car out and drives a VolumeControl
 * directly, with the same sink behind it.
 */
using System.Numerics;
using ChainDerby.Desktop.Audio;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Settings;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Platform;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.cars;

namespace ChainDerby.Desktop.Tests.Audio;

public sealed class EngineSoundsTests
{
    private readonly RecordingSink _sink = new();
    private readonly Scene _scene = new Runtime().Scene;
    private readonly CarPlayer _car;
    private readonly TrailEmitter _marks;

    /// <summary>
    /// No content wires this car, so its body and its marks are assigned by hand.
    /// </summary>
    public EngineSoundsTests()
    {
        var obj = _scene.CreateObject("Car0");
        var body = obj.Add<RigidBody>();
        _car = obj.Add<CarPlayer>();
        _marks = _scene.CreateObject("Marks", obj.Transform).Add<TrailEmitter>();
        _car.carRigidbody = body;
        _car.tireMarks = [_marks];
    }

    private float Cruise => _car.speedMax * _scene.Runtime.Time.FixedStep;

    [Fact]
    public void TheEngineNote_RisesInPitchAndLoudness_WithTheCarsSpeed()
    {
        var still = Heard(0f);
        var half = Heard(Cruise * 0.5f);
        var cruising = Heard(Cruise);

        Assert.Equal(EngineSounds.IdlePitch, still.Engine.Pitch, 3);
        Assert.Equal(EngineSounds.IdleVolume, still.Engine.Volume, 3);
        Assert.True(half.Engine.Pitch > still.Engine.Pitch && cruising.Engine.Pitch > half.Engine.Pitch);
        Assert.True(half.Engine.Volume > still.Engine.Volume && cruising.Engine.Volume > half.Engine.Volume);
        Assert.Equal(0f, cruising.Skid.Volume);
    }

    [Fact]
    public void TheSkidLoop_PlaysWhileDriftMarksAreLaid_AndBothFallSilentWhenPausedOrWrecked()
    {
        // The marks stay on for the rest of the test, so the paused and wrecked cases each have a
        // skid to silence.
        _marks.Emitting = true;
        Assert.Equal(EngineSounds.SkidVolume, Heard(Cruise).Skid.Volume);

        var paused = Heard(Cruise, paused: true);
        Assert.Equal((0f, 0f), (paused.Engine.Volume, paused.Skid.Volume));

        _car.dead = true;
        var wrecked = Heard(Cruise);
        Assert.Equal((0f, 0f), (wrecked.Engine.Volume, wrecked.Skid.Volume));
    }

    /// <summary>
    /// The heard volume is the asked 0.5 times the setting over 100, so 40 gives 0.2. Muting gives
    /// 0 whatever the volume.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0.5f)]
    [InlineData(40, 0, 0.2f)]
    [InlineData(100, 1, 0f)]
    [InlineData(0, 0, 0f)]
    public void EverySound_GoesThroughTheVolumeSetting(int volume, int muted, float heard)
    {
        var settings = PlayerSettings.Load(SettingsStore.InMemory(), "settings.json", TextWriter.Null);
        settings.Set(SettingsCatalogue.Volume, volume);
        settings.Set(SettingsCatalogue.Muted, muted);
        var control = new VolumeControl(_sink, settings);

        control.Play(SoundCue.Pickup, 0.5f);
        control.Loop(SoundLoop.Engine, 0.5f, 1.2f);

        Assert.Equal(heard, _sink.Loops[SoundLoop.Engine].Volume, 4);
        Assert.Equal(1.2f, _sink.Loops[SoundLoop.Engine].Pitch);
        // At zero volume the cue does not reach the sink at all, while the loop is still set, to
        // volume 0 with its pitch unchanged.
        Assert.Equal(heard > 0f ? [(SoundCue.Pickup, heard)] : [], _sink.Played);
    }

    /// <summary>
    /// A new EngineSounds for each call keeps one reading from colouring the next.
    /// </summary>
    private ((float Volume, float Pitch) Engine, (float Volume, float Pitch) Skid) Heard(float speed, bool paused = false)
    {
        _car.carRigidbody!.Velocity = new Vector3(0f, 0f, speed);
        var sounds = new EngineSounds(_sink);
        sounds.SceneLive(LiveScene.Of(_scene));
        sounds.Update(paused);
        return (_sink.Loops[SoundLoop.Engine], _sink.Loops[SoundLoop.Skid]);
    }
}
