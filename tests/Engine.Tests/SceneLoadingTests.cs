/*
 * Checks when a scene change takes effect, what an unknown name does and when new components are
 * enabled. Scenes are registered as builder functions, and a headless host starts one and steps
 * the frames. The small components at the end write what happens to them into a list or a
 * property, which the tests read afterwards.
 */
using Engine.Headless;
using Engine.Platform;
using Engine.Scenes;

namespace Engine.Tests;

public class SceneLoadingTests
{
    [Fact]
    public void Loading_replaces_the_scenes_at_the_end_of_the_frame_and_kept_objects_survive()
    {
        var scenes = new SceneRegistry();
        var events = new List<string>();
        // Set by the builder, which runs only once the host starts the scene.
        Loader? loader = null;
        scenes.Register("First", s =>
        {
            var root = s.CreateObject("First root");
            loader = root.AddComponent(new Loader(events));
            var kept = s.CreateObject("Kept");
            kept.AddComponent(new Loader(events) { Name = "kept" });
            s.Game.KeepAcrossLoads(kept);
        });
        scenes.Register("Second", s => s.CreateObject("Second root"));
        // Each frame lasts 0.5 s, so the three frames below bring the scene clock to 1.5.
        var host = new HeadlessHost(scenes, 100, 100, 0.5f);
        host.Start("First");
        host.RunFrames(3);
        Assert.Equal(1.5, host.Game.Clock.TimeSinceSceneLoad, 3);

        // Only stores the name: the component asks for the load in its next Update, in the middle
        // of a frame.
        loader!.LoadNext = "Second";
        host.RunFrames(1);
        // The load was asked for during the tick; the rest of the frame still ran on the first scene.
        Assert.Contains("late after load request", events);
        Assert.Equal("Second", host.Game.ActiveScene!.Name);
        Assert.Null(host.TryFind("First root"));
        Assert.NotNull(host.TryFind("Kept"));
        Assert.Contains("destroy", events);
        Assert.DoesNotContain("kept.destroy", events);
        // The scenes were swapped at the end of that frame, so the clock has restarted and no
        // frame has been added to it yet.
        Assert.Equal(0, host.Game.Clock.TimeSinceSceneLoad, 3);
    }

    [Fact]
    public void An_unknown_scene_name_is_logged_and_refused()
    {
        var scenes = new SceneRegistry();
        scenes.Register("Menu", s => s.CreateObject("Menu root"));
        var host = new HeadlessHost(scenes);
        host.Start("Menu");
        using var capture = Log.Capture();

        Assert.False(host.Game.LoadScene("MenuCatCours"));
        // Gives a load that was wrongly queued the chance to happen before the scene is checked.
        host.RunFrames(1);

        Assert.True(scenes.Exists("Menu"));
        Assert.False(scenes.Exists("MenuCatCours"));
        Assert.Equal("Menu", host.Game.ActiveScene!.Name);
        Assert.NotNull(host.TryFind("Menu root"));
        Assert.Contains(capture.Lines, l => l.Contains("'MenuCatCours'", StringComparison.Ordinal));
    }

    [Fact]
    public void Components_added_while_a_scene_is_built_are_enabled_after_the_builder_has_set_their_fields()
    {
        var scenes = new SceneRegistry();
        FieldReader? reader = null;
        scenes.Register("S", s =>
        {
            // AddComponent returns before OnEnable runs, which leaves the builder time to set
            // Reference. Enabled at once, the component would have seen null.
            reader = s.CreateObject("A").AddComponent<FieldReader>();
            reader.Reference = "set by the builder";
        });
        var host = new HeadlessHost(scenes);
        host.Start("S");
        Assert.Equal("set by the builder", reader!.SeenOnEnable);
    }

    private sealed class Loader(List<string> events) : SceneComponent
    {
        public string Name { get; init; } = "";

        public string? LoadNext { get; set; }

        protected internal override void Update()
        {
            if (LoadNext != null)
            {
                Game!.LoadScene(LoadNext);
                // Cleared so that the load is asked for once and not again on a later frame.
                LoadNext = null;
                events.Add("load requested");
            }
        }

        protected internal override void LateUpdate()
        {
            // The two loaders share one list. The first LateUpdate after the request adds its
            // line, which is then the last one, so the other loader adds nothing.
            if (events.Count > 0 && events[^1] == "load requested")
            {
                events.Add("late after load request");
            }
        }

        /// <summary>
        /// The name tells the kept object's destruction from that of the object that goes with its
        /// scene.
        /// </summary>
        protected internal override void OnDestroy() => events.Add(Name.Length > 0 ? Name + ".destroy" : "destroy");
    }

    private sealed class FieldReader : SceneComponent
    {
        public string? Reference { get; set; }

        public string? SeenOnEnable { get; private set; }

        protected internal override void OnEnable() => SeenOnEnable = Reference;
    }
}
