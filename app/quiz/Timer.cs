/*
 * Runs a two-phase countdown driven by frame time. ChronoReinitalize rearms all the counts and
 * clears stopped; until then Step returns at once. After that, Update feeds each frame's time to
 * Step, which uses up the delay, then the ring, then raises the end callback, while Paint turns
 * the state into colour, fill and text. Stop freezes the counts where they are and hides the ring.
 */
using System.Globalization;
using App.Data;
using Engine.Scenes;
using Engine.Ui;

namespace App.Quiz;

/// <summary>
/// Exam countdown of a question: a hidden delay, then a visible ring that empties over
/// <see cref="timeAmt"/> seconds and fires <see cref="onTimerEnded"/> on the frame after it is empty.
/// </summary>
public sealed class Timer : SceneComponent
{
    public bool scriptLaunched;
    public bool partTimeEventReached;
    public Action? onTimerReachPartTimeEvent;
    public Action? onTimerEnded;
    public Image? fillImg;
    public SceneObject? GOImage;
    public float timeAmt = 10;
    public float delayedTimeAmt;
    public float partTimeEvent = 8;

    /// <summary>Ring colour by elapsed fraction (0 = full ring, 1 = empty).</summary>
    public Func<float, Color> gradient = _ => Color.White;
    public float time;
    public float delayedTime;
    public TextLabel? timeText;
    public float timeRatio = 1;
    public float delayedTimeRatio = 1;
    public bool stopped = true;
    public bool delayed;

    public void ChronoReinitalize(bool delayed)
    {
        GOImage?.SetActive(false);
        this.delayed = delayed;
        stopped = false;
        scriptLaunched = false;
        partTimeEventReached = false;
        timeRatio = 1;
        time = timeAmt = 10;
        // The ring takes the last 10 seconds of the total: a chronoLength of 30 gives 20 hidden
        // seconds first. At 10 or less, the ring starts at once.
        delayedTime = delayedTimeAmt = SpecificData.chronoLength - 10;
        // Must follow the resets above, since Paint reads time for its "10 s" text.
        Paint(0, 1);
    }

    public void Stop()
    {
        stopped = true;
        GOImage?.SetActive(false);
    }

    protected override void Start()
    {
        time = 10;
        delayedTime = SpecificData.chronoLength - 10;
    }

    protected override void Update() => Step(Clock.DeltaTime);

    internal void Step(float dt)
    {
        if (stopped)
        {
            return;
        }

        if (delayed && delayedTime > 0)
        {
            delayedTime -= dt;
            delayedTimeRatio = delayedTimeAmt > 0 ? delayedTime / delayedTimeAmt : 0;
        }
        else if (time > 0)
        {
            GOImage?.SetActive(true);
            time -= dt;
            timeRatio = time / timeAmt;
            Paint(1 - timeRatio, timeRatio);
        }
        else if (!scriptLaunched)
        {
            scriptLaunched = true;
            onTimerEnded?.Invoke();
        }

        // Time stays at 10 during the delay, so with the default 8 this fires once, just over 2
        // seconds into the ring.
        if (time < partTimeEvent && !partTimeEventReached)
        {
            partTimeEventReached = true;
            onTimerReachPartTimeEvent?.Invoke();
        }
    }

    private void Paint(float elapsed, float fill)
    {
        if (fillImg != null)
        {
            // The last frame can take time below zero, pushing elapsed past 1, hence the clamps.
            fillImg.Color = gradient(Math.Clamp(elapsed, 0, 1));
            fillImg.FillAmount = Math.Clamp(fill, 0, 1);
        }

        if (timeText != null)
        {
            // Whole seconds rounded up: "1 s" until the ring is empty, as a countdown reads.
            timeText.Text = ((int)MathF.Ceiling(Math.Max(time, 0))).ToString(CultureInfo.InvariantCulture) + " s";
        }
    }
}
