/*
 * Ties the --edit command-line option to the launch options. AddTo must register the option and
 * its checks on the root command before parsing; Read then folds the parsed value into
 * LaunchOptions, and returns them unchanged when --edit was not given.
 */
using System.CommandLine;
using ChainDerby.Desktop.Hosting;

namespace ChainDerby.Desktop.Editor;

/// <summary>--edit [SCENE]: the window opens the arena editor on a scene of the content.</summary>
internal sealed class EditOptions
{
    private readonly Option<string?> _edit = new("--edit")
    {
        Description = "Open the arena editor on SCENE; the shipped content is edited as a copy in the data folder. Default: the scene the game would start on.",
        HelpName = "SCENE",
        Arity = ArgumentArity.ZeroOrOne,
    };

    /// <param name="elsewhere">Options the editor cannot go with.</param>
    public void AddTo(RootCommand root, Option scene, params Option[] elsewhere)
    {
        root.Options.Add(_edit);
        root.Validators.Add(result =>
        {
            // Presence is tested on the result, not the value: a bare --edit also has a null
            // value.
            if (result.GetResult(_edit) is null)
            {
                return;
            }
            if (result.GetValue(_edit) is { } name && (string.IsNullOrWhiteSpace(name) || name.StartsWith('-')))
            {
                result.AddError($"--edit: '{name}' is not a scene name.");
            }
            // A bare --edit names no scene, so it may go with --scene.
            if (result.GetValue(_edit) is not null && result.GetResult(scene) is not null)
            {
                result.AddError("--edit SCENE and --scene both name the scene: give one.");
            }
            foreach (var option in elsewhere)
            {
                if (result.GetResult(option) is not null)
                {
                    result.AddError($"--edit cannot be used with {option.Name}.");
                }
            }
        });
    }

    /// <summary>
    /// With a bare --edit the scene already in the options stays.
    /// </summary>
    public LaunchOptions Read(System.CommandLine.ParseResult result, LaunchOptions options) =>
        result.GetResult(_edit) is null ? options : options with { Edit = true, Scene = result.GetValue(_edit) ?? options.Scene };
}
