using Engine.Scenes;
using Engine.Ui;

namespace UiGallery;

/// <summary>Once the elements have started: scrolls the list half way and opens the dialog.</summary>
public sealed class GallerySetup : SceneComponent
{
    protected override void Start()
    {
        Object.Find("List")!.GetComponent<ScrollView>()!.VerticalNormalizedPosition = 0.5f;
        Gallery.ShowDialog(Game!);
    }
}
