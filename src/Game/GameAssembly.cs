namespace ChainDerby.Game;

/// <summary>Where the game's behaviour types are found, for the scene loader.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
