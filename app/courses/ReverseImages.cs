using Engine.Scenes;
using Engine.Ui;

namespace App.Courses;

/// <summary>The toggle of a sheet picture that has a second picture: each touch shows the other one.</summary>
public sealed class ReverseImages : SceneComponent
{
    /// <summary>True while the first picture is shown.</summary>
    public bool CurrentFirst = true;

    public void InverseImages(SceneObject GO, Sprite? Image1, Sprite? Image2)
    {
        if (GO.GetComponent<Image>() is { } image)
        {
            Show(image, CurrentFirst ? Image2 : Image1);
        }

        CurrentFirst = !CurrentFirst;
    }

    /// <summary>Shows a picture; without one the element stays in place, drawn clear, and still takes touches.</summary>
    public static void Show(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Color = sprite == null ? Color.Clear : Color.White;
    }
}
