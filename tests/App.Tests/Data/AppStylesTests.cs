/*
 * Checks that loading the text styles fills the shared style sheet with all that the stored texts
 * need, and that a missing file only causes a warning. The sheet is static, so it is emptied
 * before each load and again on disposal, which keeps one test's styles out of the next.
 */
using System.Text.RegularExpressions;
using App.Data;
using App.Tests.Content;
using Engine.Platform;
using Engine.Text;

namespace App.Tests.Data;

public sealed class AppStylesTests : IDisposable
{
    private readonly TestFolder folder = new();

    public void Dispose()
    {
        TextStyleSheet.Default.Clear();
        folder.Dispose();
    }

    [Fact]
    public void The_shipped_styles_cover_every_style_the_stored_texts_use_and_hide_the_fill_in_words()
    {
        // Points the resources at the build output, so that the real styles file is loaded instead
        // of the temporary folder's content.
        PlatformPaths.Configure(folder.Data, AppContext.BaseDirectory);
        SpecificData.Init();
        TextStyleSheet.Default.Clear();

        AppStyles.Load();

        // Goes from files to rows to fields, and collects the name inside each opening style tag
        // once: a field with <style="h1"> adds h1.
        var used = ContentFiles.CourseFiles.Concat(ContentFiles.QuestionFiles)
            .SelectMany(ContentFiles.Rows)
            .SelectMany(r => r)
            .SelectMany(text => Regex.Matches(text, "<style=\"([a-z0-9]+)\">").Select(m => m.Groups[1].Value))
            .ToHashSet();
        used.UnionWith(["unm", "virgin", "h1d", "h2d"]); // written by the course screens at run time
        Assert.All(used, name => Assert.NotNull(TextStyleSheet.Default.Find(name)));
        Assert.True(TextStyleSheet.Default.Find("mr")!.HidesText);
        Assert.False(TextStyleSheet.Default.Find("unm")!.HidesText);
    }

    [Fact]
    public void A_missing_styles_file_leaves_the_sheet_unchanged_with_a_warning()
    {
        SpecificData.Init();
        TextStyleSheet.Default.Clear();
        using var log = Log.Capture();

        AppStyles.Load();

        Assert.Equal(0, TextStyleSheet.Default.Count);
        Assert.Contains(log.Lines, l => l.Contains("text styles", StringComparison.Ordinal));
    }
}
