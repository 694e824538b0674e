namespace Engine.Platform;

/// <summary>The outcome of one fetch of the remote configuration.</summary>
public sealed record RemoteConfigResponse(bool Succeeded, string? Error);
