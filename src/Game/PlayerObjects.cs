namespace ChainDerby.Game;

/// <summary>The content marks the player's car, body and ball with a "0" in their names; nothing else has one.</summary>
public static class PlayerObjects
{
    public static bool IsPlayers(string objectName) => objectName.Contains('0', StringComparison.Ordinal);
}
