using System.Diagnostics;
using System.Net.Sockets;

namespace ChainDerby.TestSupport;

/// <summary>Entries that are not regular files, put where the game expects one.</summary>
public static class SpecialFiles
{
    public const string Pipe = "a pipe";
    public const string Socket = "a socket";
    public const string Folder = "a folder";
    public const string LinkToAFile = "a link to a file";
    public const string DanglingLink = "a link to nothing";

    /// <summary>Makes an entry of the given kind at path (a link points at target); disposing it closes a socket's listener.</summary>
    public static IDisposable Make(string kind, string path, string target = "")
    {
        switch (kind)
        {
            case Pipe:
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case Socket:
                // Closing the listener removes its file, so it stays open for the test.
                var socket = new System.Net.Sockets.Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
            case Folder:
                Directory.CreateDirectory(path);
                break;
            case LinkToAFile or DanglingLink:
                File.CreateSymbolicLink(path, target);
                break;
            default:
                throw new ArgumentException($"no special file '{kind}'", nameof(kind));
        }
        return Stream.Null;
    }

    /// <summary>Runs work and fails the test if it has not finished in 10 s, or the patience given (a thread left blocked on a pipe is the fault shown).</summary>
    public static T Bounded<T>(Func<T> work, TimeSpan? patience = null)
    {
        var wait = patience ?? TimeSpan.FromSeconds(10);
        var task = Task.Run(work);
        Assert.True(task.Wait(wait), $"blocked for more than {wait.TotalSeconds} s");
        return task.Result;
    }
}
