/*
 * Drives the course category lists in a headless host with key presses alone, and reads the result
 * from the focused object and its label. Of the three categories it builds, just the second has
 * sub-themes.
 */
using App.Tests.Courses;
using Engine.Headless;
using Engine.Input;
using Engine.Scenes;
using Engine.Ui;

namespace App.Tests.Navigation;

/// <summary>The course category lists driven by the keyboard alone.</summary>
public sealed class CourseListKeysTests : IDisposable
{
    private readonly TestFolder folder = new();

    public CourseListKeysTests() => MenuScene.Prepare(folder);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Arrows_go_down_the_categories_enter_opens_one_and_tab_then_goes_over_its_sub_themes_only()
    {
        var host = CoursScene.Open(0, CoursScene.Categories((1, "Un", []), (2, "Deux", [21, 22, 23]), (3, "Trois", [])));
        host.RunFrames(2);
        host.Press(Key.Tab);
        Assert.Equal("ButtonRetour", host.Game.Focus.Current!.Object.Name);
        host.Press(Key.Down);
        host.Press(Key.Down);
        Assert.Equal("Deux", Label(host));

        host.Press(Key.Enter);
        // Gives the pager time to slide to page 1 before the focus is moved again.
        host.RunFor(0.5f);
        Assert.Equal(1, CoursScene.Menu(host).refViewPager!.GetComponent<ScrollSnap>()!.CurrentPage);

        var reached = new List<string>();
        // Five presses outnumber the three sub-themes, so a focus order leaking back into the
        // category page would show up in the list.
        for (int i = 0; i < 5; i++)
        {
            host.Press(Key.Tab);
            // An object without a label, such as an icon button, is recorded by its name.
            reached.Add(Label(host) ?? host.Game.Focus.Current!.Object.Name);
        }

        Assert.Contains("Sous-thème 22", reached);
        Assert.DoesNotContain("Trois", reached);
        Assert.DoesNotContain("Un", reached);
    }

    private static string? Label(HeadlessHost host) => host.Game.Focus.Current?.Object.GetComponentInChildren<TextLabel>()?.Text;
}
