using System.Collections;
using System.Numerics;
using Engine.Scenes;

namespace App.Quiz;

/// <summary>
/// Plays named animation clips on its element. A clip is a duration and a step that sets the
/// element's look for a time fraction 0..1; the screen definitions give the clips.
/// </summary>
public sealed class ClipPlayer : SceneComponent
{
    private readonly Dictionary<string, (float Duration, Action<SceneObject, float> Step)> clips = new(StringComparer.Ordinal);
    private Engine.Tasks.TaskHandle? playing;

    public string? CurrentClip { get; private set; }

    public bool IsPlaying => playing is { IsDone: false };

    public IReadOnlyCollection<string> ClipNames => clips.Keys;

    public ClipPlayer Add(string name, float duration, Action<SceneObject, float> step)
    {
        clips[name] = (duration, step);
        return this;
    }

    public bool Has(string name) => clips.ContainsKey(name);

    /// <summary>Plays the clip; an unknown name logs a warning and plays nothing.</summary>
    public void Play(string name)
    {
        if (!clips.TryGetValue(name, out var clip))
        {
            Engine.Platform.Log.Warning($"No animation state '{name}' on '{Object.Path}'.");
            return;
        }

        playing?.Cancel();
        CurrentClip = name;
        playing = StartTask(Run(clip.Duration, clip.Step));
    }

    /// <summary>Stops the clip where it is and puts the element back at scale 1.</summary>
    public void StopAndReset()
    {
        playing?.Cancel();
        playing = null;
        Object.Rect.Scale = Vector2.One;
    }

    private IEnumerator Run(float duration, Action<SceneObject, float> step)
    {
        double start = Clock.Time;
        while (true)
        {
            float t = duration > 0 ? (float)((Clock.Time - start) / duration) : 1;
            step(Object, Math.Min(t, 1));
            if (t >= 1)
            {
                yield break;
            }

            yield return null;
        }
    }
}
