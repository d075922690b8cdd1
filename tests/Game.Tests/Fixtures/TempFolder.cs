using ChainDerby.Engine.Platform;

namespace ChainDerby.Game.Tests.Fixtures;

/// <summary>A data folder of its own for one test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "chainderby-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>A fresh store on this folder's settings file: it sees only what was saved.</summary>
    public SettingsStore Settings() => SettingsStore.Open(System.IO.Path.Combine(Path, SettingsStore.FileName), new FaultWriter());

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
