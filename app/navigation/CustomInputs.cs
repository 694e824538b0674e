using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;

namespace App.Navigation;

/// <summary>
/// Polling of the back key and of a horizontal one-finger swipe, for the screens' frame
/// ticks. The mouse is the finger: a drag with the button held is a swipe.
/// </summary>
public static class CustomInputs
{
    /// <summary>Where the current touch began (z is 0).</summary>
    public static Vector3 fp;

    /// <summary>Where the touch ended (z is 0).</summary>
    public static Vector3 lp;

    /// <summary>Minimum travel in pixels of a swipe: 22 % of the smaller screen side, fixed at first use.</summary>
    public static float dragDistance = Math.Min(Screen().X, Screen().Y) * 22 / 100f;

    /// <summary>Result of the last swipe check: 0 none, 1 right, 2 left.</summary>
    public static int backTouched;

    /// <summary>True in the frame in which Escape or Backspace goes down.</summary>
    public static bool FnCheckBackInputKey() => Game.Current?.Input.BackKeyDown ?? false;

    /// <summary>0, 1 (right swipe) or 2 (left swipe); call once per frame.</summary>
    public static int FnCheckSwipe()
    {
        backTouched = 0;
        var input = Game.Current?.Input;
        if (input == null || input.TouchCount != 1)
        {
            return backTouched;
        }

        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                fp = new Vector3(touch.Position, 0);
                lp = fp;
                break;
            case TouchPhase.Ended:
                lp = new Vector3(touch.Position, 0);
                float dx = Math.Abs(lp.X - fp.X);
                float dy = Math.Abs(lp.Y - fp.Y);
                if ((dx > dragDistance || dy > dragDistance) && dx > dy)
                {
                    if (lp.X > fp.X)
                    {
                        Log.Info("Right Swipe");
                        backTouched = 1;
                    }
                    else
                    {
                        Log.Info("Left Swipe");
                        backTouched = 2;
                    }
                }

                break;
        }

        return backTouched;
    }

    // Without a running engine (never the case in the app) the default window size serves.
    private static Vector2 Screen() => Game.Current?.ScreenSize ?? new Vector2(540, 960);
}
