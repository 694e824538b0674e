/*
 * Checks the two error graphs of the statistics page, stats1 for exams and stats2 for training.
 * Each test writes the histories, opens the scene and reads the drawn objects from the graph's
 * container: child 0 holds the message for an empty history, child 1 the lines, child 2 the
 * points. Points are checked for place, colour and text, lines for joining neighbouring points,
 * and GetAngleFromVectorFloat, which gives angles in degrees, is tested directly.
 */
using System.Numerics;
using App.Data;
using App.Quiz;
using Engine.Platform;
using Engine.Ui;

namespace App.Tests.Quiz;

public sealed class GraphTests : IDisposable
{
    private readonly StatsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Flag for training, errors per test, expected heights as shares of the container, and one
    /// colour letter per point. The heights follow 0.95 - 0.9 * errors / questions: 3 of 30 gives
    /// 0.86, 27 of 30 gives 0.14, 3 of 12 gives 0.725. The colour limits are strict, so 5 of 30 is
    /// still orange and 2 of 30 still green.
    /// </summary>
    public static TheoryData<bool, int[], float[], string> Histories => new()
    {
        // An r489 exam has 30 questions: the scale runs from 0 to 30 faults; red above 30 / 6 = 5, orange above 30 / 12 = 2.
        { false, [0, 3, 5], [0.95f, 0.86f, 0.8f], "GOO" },
        { false, [1, 2, 4], [0.92f, 0.89f, 0.83f], "GGO" },
        // A bad exam sits low, however good the others were.
        { false, [6, 27], [0.77f, 0.14f], "RR" },
        // Training: 12 questions; red above 12 / 6 = 2, orange above 12 / 12 = 1.
        { true, [3, 1, 2], [0.725f, 0.875f, 0.8f], "RGO" },
        // Identical values stay where their count puts them.
        { false, [4, 4, 4], [0.83f, 0.83f, 0.83f], "OOO" },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void Points_sit_higher_for_fewer_errors_spread_evenly_with_their_value_and_verdict_colour(bool entrainement, int[] history, float[] heights, string colours)
    {
        var record = PersistentDataManager.LocalCopyOfData;
        // The other history gets a single 9, so a graph reading the wrong list fails on its count
        // or its values.
        record.stats1 = entrainement ? [9] : [.. history];
        record.stats2 = entrainement ? [.. history] : [9];
        scene.Open();

        var container = scene.Graph(entrainement ? "GraphEntrainement" : "GraphExamen");
        float h = container.Rect.Height;
        // One more gap than points leaves the same margin at both ends: three points on a width of
        // 540 sit at 135, 270 and 405.
        float step = scene.Host.Game.ScreenSize.X / (history.Length + 1);
        var points = container.GetChild(2).Children;
        Assert.Equal(history.Length, points.Count);
        for (int i = 0; i < history.Length; i++)
        {
            var rect = points[i].Rect;
            Assert.Equal(step * (i + 1), rect.AnchoredPosition.X, 0.01f);
            Assert.Equal(heights[i] * h, rect.AnchoredPosition.Y, 0.01f);
            // With both anchors at zero, positions run from the container's lower left corner,
            // which the two comparisons above depend on.
            Assert.Equal((Vector2.Zero, Vector2.Zero, new Vector2(22, 22)), (rect.AnchorMin, rect.AnchorMax, rect.Size));
            Assert.Equal(Verdict(colours[i]), points[i].GetComponent<Image>()!.Color);
            Assert.Equal(history[i].ToString(System.Globalization.CultureInfo.InvariantCulture), points[i].GetComponentInChildren<TextLabel>()!.Text);
        }

        Assert.Equal(history.Length - 1, container.GetChild(1).Children.Count);
        Assert.False(container.GetChild(0).GetChild(0).ActiveSelf);
        var graph = container.Parent!.GetComponent<Window_Graph>()!;
        string n = entrainement ? "12" : "30";
        // The axis is upside down for errors: the upper mark reads 0 and the lower one the number
        // of questions.
        Assert.Equal(($"Fautes, sur {n} questions", "0", n), (graph.refAxe!.Text, graph.refGraduationHaut!.Text, graph.refGraduationBas!.Text));
    }

    [Fact]
    public void Lines_join_each_point_to_the_next_centred_between_them_and_turned_towards_it()
    {
        // One step of each kind: 0 to 5 errors falls, 5 to 5 is flat, 5 to 2 rises.
        PersistentDataManager.LocalCopyOfData.stats1 = [0, 5, 5, 2];
        scene.Open();

        var container = scene.Graph("GraphExamen");
        var points = container.GetChild(2).Children.Select(p => p.Rect.AnchoredPosition).ToList();
        var lines = container.GetChild(1).Children;
        Assert.Equal(3, lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            Vector2 a = points[i], b = points[i + 1];
            var rect = lines[i].Rect;
            Assert.Equal(Vector2.Distance(a, b), rect.Size.X, 0.01f);
            Assert.Equal(3, rect.Size.Y, 0.01f);
            Assert.Equal((a + b) / 2, rect.AnchoredPosition);

            // The drawn line ends on both points.
            var ends = new[] { new Vector2(-rect.Size.X / 2, 0), new Vector2(rect.Size.X / 2, 0) }
                .Select(e => Vector2.Transform(e, System.Numerics.Matrix3x2.CreateRotation(rect.Rotation * MathF.PI / 180)) + rect.AnchoredPosition).ToList();
            // The left end of the unturned line must land on the earlier point and the right end
            // on the later one, so a line turned by a further 180° fails although it covers the
            // same pixels.
            Assert.True(Vector2.Distance(ends[0], a) < 0.05f && Vector2.Distance(ends[1], b) < 0.05f, $"line {i} runs from {ends[0]} to {ends[1]}, not from {a} to {b}");
            Assert.InRange(rect.Rotation, 0, 359.9999f);
        }

        // Down (more errors), flat, up: the angles on both sides of zero come out in 0..360.
        Assert.True(lines[0].Rect.Rotation > 270, "a falling line turns clockwise, past 270°");
        Assert.Equal(0, lines[1].Rect.Rotation, 0.001f);
        Assert.InRange(lines[2].Rect.Rotation, 0.001f, 90);
    }

    /// <summary>
    /// Negative angles are brought round by a full turn: (1, -1) is -45°, given as 315. The zero
    /// vector has no direction and must give 0, not NaN.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 2, 90)]
    [InlineData(-3, 0, 180)]
    [InlineData(0, -1, 270)]
    [InlineData(1, -1, 315)]
    [InlineData(-1, -1, 225)]
    [InlineData(0, 0, 0)]
    [InlineData(0.000001f, 0, 0)]
    public void Angles_of_directions_run_from_0_to_under_360_degrees(float x, float y, float degrees) =>
        Assert.Equal(degrees, Window_Graph.GetAngleFromVectorFloat(new Vector2(x, y)), 0.001f);

    [Fact]
    public void A_single_result_is_one_centred_point_without_a_line()
    {
        PersistentDataManager.LocalCopyOfData.stats2 = [2];
        scene.Open();

        var container = scene.Graph("GraphEntrainement");
        var point = Assert.Single(container.GetChild(2).Children);
        // One point makes two gaps, so it stands at half the width. Its height comes from 2 errors
        // of 12: 0.95 - 0.15 = 0.8.
        Assert.Equal(scene.Host.Game.ScreenSize.X / 2, point.Rect.AnchoredPosition.X, 0.01f);
        Assert.Equal(0.8f * container.Rect.Height, point.Rect.AnchoredPosition.Y, 0.01f);
        Assert.Empty(container.GetChild(1).Children);
    }

    [Fact]
    public void Without_results_the_graph_says_so_and_draws_nothing()
    {
        // Only the exam history is filled, so one scene shows an empty graph and a drawn one side
        // by side.
        PersistentDataManager.LocalCopyOfData.stats1 = [1, 2];
        scene.Open();

        var training = scene.Graph("GraphEntrainement");
        var message = training.GetChild(0).GetChild(0);
        Assert.True(message.ActiveInHierarchy);
        Assert.Equal(Localisation.Get("stats_pas_data"), message.GetComponent<TextLabel>()!.Text);
        Assert.Empty(training.GetChild(2).Children);
        Assert.False(scene.Graph("GraphExamen").GetChild(0).GetChild(0).ActiveSelf);

        // The guides and their captions are left out around the message, kept where points are.
        Assert.Equal([false, false, false, false, false], new[] { "Guides", "LegendeHaut", "LegendeHautFleche", "LegendeBas", "LegendeBasFleche" }.Select(n => training.Parent!.FindChild(n)!.ActiveSelf));
        Assert.True(scene.Graph("GraphExamen").Parent!.FindChild("Guides")!.ActiveSelf);
    }

    /// <summary>
    /// Turns the letters of Histories into colours. Any letter other than G or O counts as red, so
    /// a mistyped one does not throw.
    /// </summary>
    private static Color Verdict(char c) => c switch
    {
        'G' => MutualData.green,
        'O' => MutualData.orange,
        _ => MutualData.red,
    };
}
