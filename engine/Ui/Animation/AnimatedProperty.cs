namespace Engine.Ui.Animation;

/// <summary>What an animation track sets on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The layout rectangle's anchored position (x, y).</summary>
    Position,

    /// <summary>The layout rectangle's scale (x, y).</summary>
    Scale,

    /// <summary>The layout rectangle's rotation in degrees (x).</summary>
    Rotation,

    /// <summary>The alpha (x) of the target's transparency group, or else of its graphic's colour.</summary>
    Alpha,

    /// <summary>The colour (x, y, z, w = r, g, b, a) of the target's graphic.</summary>
    Color,
}
