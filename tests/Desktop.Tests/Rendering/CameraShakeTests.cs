/*
 * Checks how CameraShake turns a hit into a view offset: Hit or a CarHit event starts a shake, and
 * each call to Offset moves it on by the time passed in and returns the displacement. The tests
 * therefore read the offset frame by frame and measure its length or direction. They cover the
 * strength, the end of the shake, who has to be involved, the reduced-motion switch and the plane
 * it moves in.
 */
using System.Numerics;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Game.cars;
using ChainDerby.Game.events;

namespace ChainDerby.Desktop.Tests.Rendering;

public sealed class CameraShakeTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void HeavyHit_ShakesTheView_HarderTheHarder_AndSettlesWithinItsTime()
    {
        // Takes the largest offset over the first six frames, a tenth of a second, since a single
        // frame may catch the swing near its middle.
        float Widest(float speed)
        {
            var shake = new CameraShake();
            shake.Hit(speed);
            float widest = 0f;
            for (int i = 0; i < 6; i++)
            {
                widest = MathF.Max(widest, shake.Offset(Quaternion.Identity, Frame).Length());
            }
            return widest;
        }

        Assert.Equal(0f, Widest(CameraShake.HeavyHitSpeed - 1f));
        Assert.InRange(Widest(CameraShake.HeavyHitSpeed), 0.05f, CameraShake.MaxAmplitude);
        Assert.True(Widest(CameraShake.HardestHitSpeed) > 2f * Widest(CameraShake.HeavyHitSpeed));

        var settling = new CameraShake();
        settling.Hit(CameraShake.HardestHitSpeed);
        // One step as long as the whole shake uses it up, so the next frame must be exactly zero
        // and not merely small.
        settling.Offset(Quaternion.Identity, CameraShake.Seconds);
        Assert.Equal(Vector3.Zero, settling.Offset(Quaternion.Identity, Frame));
    }

    [Theory]
    [InlineData("Car0", "CarA", true)]
    [InlineData("CarA", "Ball0", true)]
    [InlineData("CarA", "CarB", false)]
    [InlineData("CarA", "BallB", false)]
    public void TheGamesHits_ShakeTheView_OnlyWhenThePlayersCarIsHit_OrThePlayerStrikes(string struck, string by, bool shakes)
    {
        var world = new TestWorld();
        var shake = new CameraShake();
        shake.Listen(world.Runtime.Events);
        var obj = world.Scene.CreateObject(struck);
        obj.Active = false;
        // A 0 in the struck name picks the player's car. The striker gets no component at all, so
        // Ball0 and BallB differ only by name.
        CarBehaviour car = struck.Contains('0') ? obj.Add<CarPlayer>() : obj.Add<AIcars>();

        world.Runtime.Events.Raise(new CarHit(car, world.Scene.CreateObject(by), HitKind.Ball, CameraShake.HardestHitSpeed, Vector3.Zero, 0.3f));
        world.Frame();

        Assert.Equal(shakes, shake.Offset(Quaternion.Identity, Frame) != Vector3.Zero);
    }

    [Fact]
    public void ReduceMotion_KeepsTheViewStill_ThroughTheHardestHit()
    {
        var shake = new CameraShake { ReduceMotion = true };
        // Twice the hardest speed, so even a hit beyond the top of the scale gives no movement.
        shake.Hit(CameraShake.HardestHitSpeed * 2f);

        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(Vector3.Zero, shake.Offset(Quaternion.Identity, Frame));
        }
    }

    [Fact]
    public void Shake_MovesTheViewAcrossItself_NotAlongItsLine()
    {
        var shake = new CameraShake();
        shake.Hit(CameraShake.HardestHitSpeed);
        // Turned 0.7 radians, so a shake along the world's axes instead of the camera's would show
        // up in the dot product below.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var forward = Vector3.Transform(Vector3.UnitZ, facing);

        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(0f, Vector3.Dot(shake.Offset(facing, Frame), forward), 4);
        }
    }
}
