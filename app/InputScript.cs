using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Engine.Raylib;
using Engine.Scenes;

namespace App;

/// <summary>
/// A user's steps for the window, one per line, played through the window's own touch and
/// key handling (window tests). Steps wait for what they need, bounded by frames:
/// <c>wait N</c> (frames), <c>scene NAME</c> (until it is the active scene), <c>show TARGET</c>
/// (until an active object named TARGET is shown), <c>tap TARGET</c>
/// (a quick click on the centre of the topmost active object named TARGET or whose path ends with
/// «/TARGET», once it stands still), <c>tap TARGET until SCENE</c> (again every half second
/// until SCENE is active), <c>key NAME</c> (pressed and released within one frame),
/// <c>wheel TARGET N</c> (N wheel notches over TARGET, positive towards the top),
/// <c>drag TARGET DY</c> (a press on TARGET moved DY pixels upwards, then released),
/// <c>resize WxH</c> (the window's new size), <c>shot FILE.png</c>, <c>file PATH</c> (until that file exists: a test drives the real mouse
/// and keyboard meanwhile, as every frame without scripted events reads them), <c>quit</c>.
/// Lines starting with # are comments.
/// </summary>
public sealed class InputScript
{
    /// <summary>Frames a step waits for its target or scene before the script fails.</summary>
    public const int MaxWait = 3600;

    private readonly List<string[]> steps;
    private IEnumerator<ScriptedInput?>? running;

    private InputScript(List<string[]> steps) => this.steps = steps;

    /// <summary>True once a step did not find what it waited for; the run then stops.</summary>
    public bool Failed { get; private set; }

    /// <summary>Reads a script; throws <see cref="ArgumentException"/> naming the first bad line.</summary>
    public static InputScript Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new ArgumentException($"No script file at {path}.");
        }

        var steps = new List<string[]>();
        int number = 0;
        foreach (string raw in File.ReadAllLines(path))
        {
            number++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            int space = line.IndexOf(' ', StringComparison.Ordinal);
            string verb = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[(space + 1)..].Trim();
            string[] step = verb switch
            {
                "wait" when int.TryParse(rest, CultureInfo.InvariantCulture, out int n) && n > 0 => [verb, rest],
                "scene" or "shot" or "show" or "hidden" or "file" when rest.Length > 0 => [verb, rest],
                "key" when Enum.TryParse<Key>(rest, out _) => [verb, rest],
                "tap" when rest.Length > 0 => SplitTap(rest),
                "wheel" or "drag" when TargetAndNumber(rest) is { } moved => [verb, moved.Target, moved.Amount],
                "resize" when Size(rest) != null => [verb, rest],
                "quit" when rest.Length == 0 => [verb],
                _ => throw new ArgumentException($"{path}:{number}: cannot read '{line}'."),
            };
            steps.Add(step);
        }

        return new InputScript(steps);
    }

    /// <summary>The input of the next frame, for the window host; none once the script is over.</summary>
    public ScriptedInput? Next(Game game)
    {
        running ??= Play(game).GetEnumerator();
        return running.MoveNext() ? running.Current : null;
    }

    private static (string Target, string Amount)? TargetAndNumber(string rest)
    {
        int space = rest.LastIndexOf(' ');
        return space > 0 && float.TryParse(rest[(space + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out _)
            ? (rest[..space].Trim(), rest[(space + 1)..])
            : null;
    }

    private static Vector2? Size(string text)
    {
        var parts = text.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out int w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int h) && w >= 200 && h >= 200
            ? new Vector2(w, h)
            : null;
    }

    private static string[] SplitTap(string rest)
    {
        int until = rest.LastIndexOf(" until ", StringComparison.Ordinal);
        return until < 0 ? ["tap", rest] : ["tap", rest[..until].Trim(), rest[(until + 7)..].Trim()];
    }

    private IEnumerable<ScriptedInput?> Play(Game game)
    {
        foreach (var step in steps)
        {
            Log.Info("Script: " + string.Join(' ', step));
            IEnumerable<ScriptedInput?> frames = step[0] switch
            {
                "wait" => Idle(int.Parse(step[1], CultureInfo.InvariantCulture)),
                "scene" => WaitFor(() => game.ActiveScene?.Name == step[1], "scene " + step[1], game),
                "show" => WaitFor(() => Find(game, step[1]) != null, step[1] + " shown", game),
                "hidden" => WaitFor(() => Find(game, step[1]) == null, step[1] + " hidden", game),
                "file" => WaitFor(() => File.Exists(step[1]), "the file " + step[1], game),
                "key" => [Key(Enum.Parse<Key>(step[1]))],
                "shot" => [new ScriptedInput { Screenshot = step[1] }],
                "tap" when step.Length == 3 => TapUntil(game, step[1], step[2]),
                "tap" => Tap(game, step[1]),
                "wheel" => Wheel(game, step[1], float.Parse(step[2], CultureInfo.InvariantCulture)),
                "drag" => Drag(game, step[1], float.Parse(step[2], CultureInfo.InvariantCulture)),
                "resize" => [new ScriptedInput { WindowSize = Size(step[1]), Events = _ => { } }],
                _ => Quit(game),
            };
            foreach (var frame in frames)
            {
                yield return frame;
            }

            if (Failed)
            {
                yield break;
            }
        }
    }

    private static IEnumerable<ScriptedInput?> Idle(int frames) => Enumerable.Repeat<ScriptedInput?>(new ScriptedInput(), frames);

    private IEnumerable<ScriptedInput?> Quit(Game game)
    {
        game.RequestQuit();
        yield return new ScriptedInput();
    }

    private IEnumerable<ScriptedInput?> WaitFor(Func<bool> condition, string what, Game game)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i >= MaxWait)
            {
                Fail(game, $"still waiting for {what} after {MaxWait} frames");
                yield break;
            }

            yield return new ScriptedInput();
        }
    }

    private IEnumerable<ScriptedInput?> Tap(Game game, string target)
    {
        // A target that slides (pager, dialog) is tapped once it has stood still for a frame.
        Vector2? last = null;
        Vector2? at = null;
        foreach (var frame in WaitFor(
            () =>
            {
                var now = Find(game, target);
                bool still = now != null && now == last;
                last = now;
                at = now;
                return still;
            },
            "a still " + target,
            game))
        {
            yield return frame;
        }

        if (Failed || at is not { } point)
        {
            yield break;
        }

        // A quick click, as a touchpad tap gives: press and release within one frame.
        yield return new ScriptedInput
        {
            Events = d =>
            {
                d.PressButton(point);
                d.ReleaseButton(point);
            },
        };
    }

    private static ScriptedInput Key(Key key) => new()
    {
        Events = d =>
        {
            d.PressKey(key);
            d.ReleaseKey(key);
        },
    };

    private IEnumerable<ScriptedInput?> Wheel(Game game, string target, float notches)
    {
        foreach (var frame in WaitFor(() => Find(game, target) != null, target + " shown", game))
        {
            yield return frame;
        }

        if (Failed || Find(game, target) is not { } point)
        {
            yield break;
        }

        yield return new ScriptedInput
        {
            Events = d =>
            {
                d.MovePointer(point);
                d.TurnWheel(notches);
            },
        };
    }

    private IEnumerable<ScriptedInput?> Drag(Game game, string target, float dy)
    {
        foreach (var frame in WaitFor(() => Find(game, target) != null, target + " shown", game))
        {
            yield return frame;
        }

        if (Failed || Find(game, target) is not { } start)
        {
            yield break;
        }

        const int Steps = 12;
        yield return new ScriptedInput { Events = d => d.PressButton(start) };
        for (int i = 1; i <= Steps; i++)
        {
            var at = start + new Vector2(0, dy * i / Steps);
            yield return new ScriptedInput { Events = d => d.MovePointer(at) };
        }

        var end = start + new Vector2(0, dy);
        yield return new ScriptedInput { Events = d => d.ReleaseButton(end) };
    }

    private IEnumerable<ScriptedInput?> TapUntil(Game game, string target, string scene)
    {
        for (int frames = 0; game.ActiveScene?.Name != scene; frames += 30)
        {
            if (frames >= MaxWait)
            {
                Fail(game, $"scene {scene} still not open after tapping {target} for {MaxWait} frames");
                yield break;
            }

            if (Find(game, target) != null)
            {
                foreach (var frame in Tap(game, target))
                {
                    yield return frame;
                }
            }

            foreach (var frame in Idle(30))
            {
                yield return frame;
            }
        }
    }

    private static Vector2? Find(Game game, string target)
    {
        SceneObject? found = null;
        foreach (var o in game.AllObjects())
        {
            if (o.ActiveInHierarchy && (o.Name == target || o.Path == target || o.Path.EndsWith("/" + target, StringComparison.Ordinal)) && o.Rect.Width > 0)
            {
                found = o;
            }
        }

        return found?.Rect.WorldCenter;
    }

    private void Fail(Game game, string why)
    {
        Failed = true;
        Log.Error("Script failed: " + why);
        game.RequestQuit();
    }
}
