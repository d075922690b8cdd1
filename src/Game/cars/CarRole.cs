namespace ChainDerby.Game.cars;

/// <summary>Where the player's car and an opponent differ in taking damage and in their wreck.</summary>
/// <param name="WreckThreshold">A health bar below this wrecks the car.</param>
/// <param name="FirstWreckWait">Real seconds from the killing hit to the flying tyres.</param>
/// <param name="SecondWreckWait">Real seconds from the tyres to the fire and the burnt look.</param>
/// <param name="DetachesExplosion">The explosion stays where it went off while the car shrinks away.</param>
/// <param name="ShrinksBall">The ball shrinks with the car.</param>
internal sealed record CarRole(float WreckThreshold, double FirstWreckWait, double SecondWreckWait, bool DetachesExplosion, bool ShrinksBall)
{
    public static readonly CarRole Player = new(0.05f, 0.2, 0.1, DetachesExplosion: false, ShrinksBall: false);
    public static readonly CarRole Opponent = new(0.15f, 0.1, 0.5, DetachesExplosion: true, ShrinksBall: true);
}
