using App.Tests.Content;
using PictureGenerator;

namespace App.Tests.Drawings;

public class PictureGeneratorTests
{
    /// <summary>
    /// Drawing the pictures again must give the committed files byte for byte: a drawing changed
    /// without rerunning the generator, or output that varies between runs, fails here.
    /// </summary>
    [Fact]
    public void The_committed_pictures_are_exactly_what_the_generator_draws()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pictures-" + Guid.NewGuid().ToString("N"));
        try
        {
            var written = PictureSet.Write(dir);
            Assert.NotEmpty(written);
            var stale = written.Where(relative =>
            {
                var committed = Path.Combine(ContentFiles.ResourcesDir, relative);
                return !File.Exists(committed) || !File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(dir, relative)));
            }).ToList();
            Assert.True(stale.Count == 0, "Stale pictures; rerun `dotnet run --project tools/PictureGenerator`: " + string.Join(", ", stale));
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
