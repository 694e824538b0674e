using System.Numerics;

namespace Engine.Ui;

/// <summary>A corner of a drawn triangle: screen position (pixels, y up), picture coordinates (0..1 from the top-left), colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);
