using System.Numerics;

namespace Engine.Ui.Animation;

/// <summary>A value at a time (seconds) of a clip; the components used depend on the track's property.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value);
