namespace ChainDerby.Game;

/// <summary>The tags the content gives its objects and the game tells them apart by.</summary>
public static class GameTags
{
    public const string Ball = "Ball";
    public const string BallGift = "BallGift";
    public const string Car = "Car";
    public const string Wall = "Wall";
    public const string ScaleUp = "ScaleUp";
    public const string ScaleDown = "ScaleDown";
}
