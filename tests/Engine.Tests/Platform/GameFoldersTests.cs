/*
 * Checks where GameFolders.Resolve puts config, data, state, logs and screenshots on each
 * platform. The platform, environment, working directory and file reader are all passed in, so
 * every row runs on any host without touching real folders.
 */
using System.Runtime.InteropServices;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Engine.Tests.Platform;

public sealed class GameFoldersTests
{
    private const string Cwd = "/work/game";

    /// <summary>
    /// An expected field left blank is not checked, so "|||| /pics/ChainDerby" tests only the
    /// screenshots. The rows also fix the fallbacks: a relative XDG path is ignored in favour of
    /// the one under HOME, a pictures folder that is just HOME gives way to the data folder's
    /// screenshots, an empty override counts as none, and without a usable home everything goes
    /// under the working directory.
    /// </summary>
    [Theory]
    // platform, --data-dir, environment, user-dirs.dirs; then config | data | state | logs | screenshots
    [InlineData("LINUX", "/saves", "XDG_DATA_HOME=/xdg;HOME=/home/u", null, "/saves|/saves|/saves|/saves|/saves/screenshots")]
    [InlineData("LINUX", "saves", "HOME=/home/u", null, "/work/game/saves|/work/game/saves|/work/game/saves|/work/game/saves|/work/game/saves/screenshots")]
    [InlineData("LINUX", null, "HOME=/home/u", null,
        "/home/u/.config/chainderby|/home/u/.local/share/chainderby|/home/u/.local/state/chainderby|/home/u/.local/state/chainderby|/home/u/.local/share/chainderby/screenshots")]
    [InlineData("LINUX", null, "XDG_CONFIG_HOME=/c;XDG_DATA_HOME=/d;XDG_STATE_HOME=/s;HOME=/home/u", null, "/c/chainderby|/d/chainderby|/s/chainderby|/s/chainderby|/d/chainderby/screenshots")]
    [InlineData("LINUX", null, "XDG_CONFIG_HOME=rel;XDG_STATE_HOME=rel;HOME=/home/u", "XDG_PICTURES_DIR=\"$HOME/Bilder\"",
        "/home/u/.config/chainderby|/home/u/.local/share/chainderby|/home/u/.local/state/chainderby|/home/u/.local/state/chainderby|/home/u/Bilder/ChainDerby")]
    [InlineData("LINUX", null, "HOME=/home/u;XDG_PICTURES_DIR=/pics", null, "|||| /pics/ChainDerby")]
    [InlineData("LINUX", null, "HOME=/home/u", "XDG_PICTURES_DIR=\"$HOME/\"", "|||| /home/u/.local/share/chainderby/screenshots")]
    [InlineData("LINUX", "", "HOME=relative", null, "/work/game/.chainderby|/work/game/.chainderby|/work/game/.chainderby|/work/game/.chainderby|/work/game/.chainderby/screenshots")]
    [InlineData("OSX", null, "HOME=/Users/u", null,
        "/Users/u/Library/Application Support/ChainDerby|/Users/u/Library/Application Support/ChainDerby|/Users/u/Library/Application Support/ChainDerby|/Users/u/Library/Logs/ChainDerby|/Users/u/Pictures/ChainDerby")]
    [InlineData("WINDOWS", null, "APPDATA=/roaming;LOCALAPPDATA=/local;USERPROFILE=/users/u", null,
        "/roaming/ChainDerby|/roaming/ChainDerby|/local/ChainDerby|/local/ChainDerby|/users/u/Pictures/ChainDerby")]
    [InlineData("WINDOWS", null, "HOME=/home/u", null, "/work/game/.chainderby|/work/game/.chainderby|/work/game/.chainderby|/work/game/.chainderby|/work/game/.chainderby/screenshots")]
    public void Resolve_FollowsThePlatformsConventions_AndAnOverridePutsEverythingInOneFolder(
        string platform, string? overridePath, string environment, string? userDirs, string expected)
    {
        // Turns "A=/x;B=/y" into a lookup. A value must not contain '=' or ';', since anything
        // after a second '=' would be dropped.
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .ToDictionary(pair => pair[0], pair => pair[1]);
        // Only this one path has content, and only when the row supplies it; any other read gives
        // null, as for a missing file. The leading comment line makes the parser skip lines that
        // are no setting.
        string? ReadText(string path) => path == "/home/u/.config/user-dirs.dirs" && userDirs is not null ? $"# written by xdg-user-dirs-update\n{userDirs}\n" : null;

        var folders = GameFolders.Resolve(overridePath, variables.GetValueOrDefault, OSPlatform.Create(platform), Cwd, ReadText);

        // The order must match the fields of the expected string, which are compared by index.
        string[] got = [folders.Config, folders.Data, folders.State, folders.Logs, folders.Screenshots];
        string[] want = expected.Split('|');
        for (int i = 0; i < want.Length; i++)
        {
            if (want[i].Trim().Length > 0)
            {
                // Path joining on a Windows host uses backslashes, while the rows are written with
                // slashes.
                Assert.Equal(want[i].Trim(), got[i].Replace('\\', '/'));
            }
        }
    }
}
