/*
 * Checks which templates the editor's palette offers for a shipped level, in what order, and how
 * each is labelled.
 */
using ChainDerby.Desktop.Editor;
using ChainDerby.Engine.Scenes;
using ChainDerby.Engine.Scenes.Editing;

namespace ChainDerby.Desktop.Tests.Editor;

public sealed class TemplatePaletteTests
{
    [Fact]
    public void ThePalette_OffersWhatArenasPlaceMoreThanOnce_TheScenesOwnFirst_AndNoOnePerArenaTemplate()
    {
        var level = SceneText.Parse(File.ReadAllText(ContentPath.Full(ShippedContent.Root, "scenes/level4.json")));

        var palette = TemplatePalette.Of(ShippedContent.Root, level);

        Assert.DoesNotContain("templates/hud.json", palette);
        Assert.DoesNotContain("templates/car-player.json", palette);
        Assert.Contains("templates/scale-up.json", palette);
        // Entries without a template give null here, and OfType drops them.
        var own = level.Entries().Select(e => e.Entry.Member("template")?.Value).OfType<string>().ToHashSet();
        int firstOther = palette.ToList().FindIndex(t => !own.Contains(t));
        // FindIndex gives -1 when nothing foreign is found and 0 when the first is foreign, so
        // above 0 means the level's own lead and others follow. The rest of the line checks that
        // none of its own comes later.
        Assert.True(firstOther > 0 && palette.Skip(firstOther).All(t => !own.Contains(t)), string.Join(", ", palette));
    }

    [Theory]
    [InlineData("templates/themes/night/wall.json", "wall (night)")]
    [InlineData("templates/arena/low-wall.json", "low-wall")]
    [InlineData("templates/scale-up.json", "scale-up")]
    public void EachTemplate_IsNamedByItsFile_AndItsTheme(string template, string label) => Assert.Equal(label, TemplatePalette.Label(template));
}
