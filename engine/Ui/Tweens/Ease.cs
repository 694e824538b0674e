namespace Engine.Ui.Tweens;

/// <summary>Curves that map a tween's elapsed share t (0..1) to its progress.</summary>
public enum Ease
{
    /// <summary>t.</summary>
    Linear,

    /// <summary>t³: starts slowly.</summary>
    EaseIn,

    /// <summary>1 − (1 − t)³: ends slowly.</summary>
    EaseOut,

    /// <summary>t²(3 − 2t): starts and ends slowly.</summary>
    SmoothStep,
}
