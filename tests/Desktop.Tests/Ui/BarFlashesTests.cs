/*
 * Checks which health bars flash after a hit and how the flash fades. Hits are raised on the
 * world's events and one frame is run, then the strength is read at times passed in directly, so
 * the fade is tested without waiting. The clock handed to the constructor stays at 10.0, which
 * makes that the moment of the hit.
 */
using System.Numerics;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.cars;
using ChainDerby.Game.events;

namespace ChainDerby.Desktop.Tests.Ui;

public sealed class BarFlashesTests
{
    [Fact]
    public void AHitThatCostsHealth_FlashesItsCarsBar_FromTheHit_FadingOverTheFlashTime_OtherBarsNever()
    {
        var world = new TestWorld();
        double now = 10.0;
        var flashes = new BarFlashes(() => now);
        flashes.Listen(world.Runtime.Events);
        var struck = Car(world, "A");
        var grazed = Car(world, "B");
        var progress = new UiImage { Fill = 0f };

        world.Runtime.Events.Raise(new CarHit(struck, grazed.SceneObject, HitKind.Ball, 20f, Vector3.Zero, 0.3f));
        // Same impact speed but zero damage: this car's bar must stay dark.
        world.Runtime.Events.Raise(new CarHit(grazed, grazed.SceneObject, HitKind.Wall, 20f, Vector3.Zero, 0f));
        world.Frame();
        // This bar belongs to no car, so a change of its fill must not start a flash.
        progress.Fill = 0.5f;

        Assert.Equal(1f, flashes.Strength(struck.carHealthBar!, 10.0));
        Assert.Equal(0.5f, flashes.Strength(struck.carHealthBar!, 10.0 + BarFlashes.FlashSeconds / 2), 3);
        Assert.Equal(0f, flashes.Strength(struck.carHealthBar!, 10.01 + BarFlashes.FlashSeconds));
        Assert.Equal(0f, flashes.Strength(grazed.carHealthBar!, 10.0));
        Assert.Equal(0f, flashes.Strength(progress, 10.0));
    }

    private static AIcars Car(TestWorld world, string name)
    {
        var obj = world.Scene.CreateObject(name);
        obj.Active = false;
        var car = obj.Add<AIcars>();
        car.carHealthBar = new UiImage { Fill = 1f };
        return car;
    }
}
