using System.Collections;
using Engine.Audio;
using Engine.Platform;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Ui;
using Engine.Video;

namespace App.Quiz;

/// <summary>The video panel of a question: plays the question's video into its raw image and reports the end.</summary>
public sealed class StreamVideo : SceneComponent
{
    public RawImage? rawImage;
    public VideoPlayer? videoPlayer;
    public AudioOutput? audioSource;

    /// <summary>Label that tells the user when the video cannot be played.</summary>
    public TextLabel? refMessage;

    /// <summary>The video file to play (none when no bundle holds it).</summary>
    public string? Location { get; set; }

    public event Action? VideoEnded;

    public IEnumerator PlayVideo()
    {
        var player = videoPlayer ?? throw new InvalidOperationException("The video panel has no player.");
        player.Ended -= OnEnded;
        player.Ended += OnEnded;
        player.Target = rawImage;
        player.Url = Location;
        if (refMessage != null)
        {
            refMessage.Text = "";
        }

        player.Prepare();
        if (player.Failed)
        {
            yield break;
        }

        if (!player.IsPrepared)
        {
            yield return new WaitForSeconds(2);
        }

        if (rawImage != null)
        {
            rawImage.Color = Color.White;
        }

        player.Play();
        audioSource?.Play();
    }

    private void OnEnded()
    {
        if (videoPlayer is { Failed: true } && refMessage != null)
        {
            refMessage.Text = Localisation.Get("quiz_video_indisponible");
        }

        audioSource?.Stop();
        VideoEnded?.Invoke();
    }
}
