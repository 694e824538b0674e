namespace Engine.Ui;

/// <summary>A region of a picture in pixels, measured from its top-left corner.</summary>
public readonly record struct SpriteRegion(float X, float Y, float Width, float Height);
