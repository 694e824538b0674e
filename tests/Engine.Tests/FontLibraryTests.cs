using Engine.Text;

namespace Engine.Tests;

public class FontLibraryTests
{
    [Fact]
    public void Font_names_from_texts_share_the_default_faces_and_only_a_few_are_looked_up()
    {
        var regular = FontLibrary.Get("sans");
        var bold = FontLibrary.Get("sans", bold: true, italic: false);

        // An installed family that is the default's own file is the same face, not a second copy.
        Assert.NotNull(regular);
        Assert.EndsWith("DejaVuSans.ttf", regular.Path);
        Assert.Same(regular, FontLibrary.Get("DejaVu Sans"));

        // A banner naming hundreds of fonts: no new face, and no more lookups than the bound.
        var faces = new HashSet<FontFace?>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 300; i++)
        {
            faces.Add(FontLibrary.Get("Police inventée " + i));
            faces.Add(FontLibrary.Get("Police inventée " + i, bold: true, italic: false));
        }

        Assert.Subset(new HashSet<FontFace?>([regular, bold], ReferenceEqualityComparer.Instance), faces);
        Assert.InRange(FontLibrary.NamedLookups, 1, FontLibrary.MaxNamedFamilies);
    }
}
