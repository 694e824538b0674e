using System.Numerics;
using Engine.Scenes;
using Engine.Ui;

namespace App.Navigation;

/// <summary>
/// The progress panel shown during a long operation (a content update): a text, a fill
/// gauge and an image that spins while the caller wants it to.
/// </summary>
public sealed class PanelPopupSpinning : SceneComponent
{
    /// <summary>Seconds between two spin steps.</summary>
    public const float SpinInterval = 0.01f;

    /// <summary>Degrees turned per second.</summary>
    public const float DegreesPerSecond = 30f;

    /// <summary>The image that spins and whose fill amount shows the progress.</summary>
    public SceneObject? refSpinningImage { get; set; }

    /// <summary>The panel's text.</summary>
    public TextLabel? refText { get; set; }

    /// <summary>Current rotation of the image in degrees (x, y, z).</summary>
    public Vector3 rotationEuler { get; private set; }

    /// <summary>Spin steps since the panel was last shown.</summary>
    public int counter { get; private set; }

    public void FnShowPanel(bool actif)
    {
        counter = 0;
        Object.SetActive(actif);
    }

    public void FnChangeTextPanel(string texte)
    {
        if (refText != null)
        {
            refText.Text = texte;
        }
    }

    /// <summary>Sets the gauge, 0 (empty) to 1 (full).</summary>
    public void FnUpdateWheelPanel(float percent)
    {
        if (refSpinningImage?.GetComponent<Image>() is { } image)
        {
            image.FillAmount = percent;
        }
    }

    /// <summary>True starts the spin (a step now, then every <see cref="SpinInterval"/> s); false stops every repeated call.</summary>
    public void Rotator2000(bool etat)
    {
        if (etat)
        {
            InvokeRepeating(nameof(demarrer), 0, SpinInterval);
        }
        else
        {
            CancelInvoke();
        }
    }

    /// <summary>One spin step: a turn about the axis facing the viewer in proportion to the last frame's duration.</summary>
#pragma warning disable IDE1006 // The design's name.
    public void demarrer()
#pragma warning restore IDE1006
    {
        rotationEuler += new Vector3(0, 0, DegreesPerSecond * Clock.DeltaTime);
        if (refSpinningImage != null)
        {
            // The layout rectangle turns in degrees about the axis facing the viewer.
            refSpinningImage.Rect.Rotation = rotationEuler.Z;
        }

        counter++;
    }
}
