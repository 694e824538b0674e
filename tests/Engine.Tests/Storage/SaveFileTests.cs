/*
 * Checks that SaveFile returns values with their types under exact keys, hides its content without
 * the password, and reports damage as an error instead of returning wrong data. Tests save to a
 * file in a folder of their own, then load through a new instance or after altering the bytes on
 * disk. Failures are told apart by the Error of SaveFileException: MissingKey and WrongType
 * concern one entry, Unreadable the whole file.
 */
using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SaveFileTests : IDisposable
{
    private const string Password = "Fy2tYc3cNv3uAj8jQv1rK";
    private readonly string folder = Directory.CreateTempSubdirectory("savefile-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Pairs of key and value. The keys include control characters, non-ASCII text and trailing
    /// spaces; the values include a lone surrogate, a null character, null, a date with single
    /// ticks and an empty list.
    /// </summary>
    public static TheoryData<string, object?> Values => new()
    {
        { "\u001BR\u00F3\u2020\u00F0\u20AC\u00BF\u00B8|p\u02C6\u0014", 12 },
        { "\u001BR\u00F3\u2020\u00F0\u20AC\u00BF\u00B8|p\u02C6\u0014\u017E\u00CAEd\u2019{~\u007F\u00FF\u00EE\u00F1\u00E9\u00FD\u0010", -5 },
        { "bundle", 4_000_000_000u },
        { "Å¾GHNB€™{~ugf1b   ", 12.75f },
        { "flag", true },
        { "pseudo   ", "Zoé « ≠ » \uD800 \u0000" },
        { "none", null },
        { "date", new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc).AddTicks(89) },
        { "smallest", DateTime.MinValue },
        { "ints", new List<int> { 3, -1, int.MaxValue } },
        { "strings", new List<string> { "r489", "", "aipro" } },
        { "empty", new List<int>() },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_comes_back_with_its_type_under_its_exact_key(string key, object? value)
    {
        var file = new SaveFile(Path.Combine(folder, "data1.binary"), Password);
        // Saved first, so that saving the second key has to keep an entry already in the file.
        file.Save("other", 1);
        file.Save(key, value);

        var reopened = new SaveFile(Path.Combine(folder, "data1.binary"), Password);
        Assert.Equal(value, reopened.ReadAll()[key]);
        Assert.Equal(1, reopened.Load<int>("other"));
        // Fails if trailing spaces were dropped from the key. For "pseudo   " the trimmed "pseudo"
        // must be absent; for "flag" trimming changes nothing and the condition is false anyway.
        Assert.False(reopened.ReadAll().ContainsKey(key.TrimEnd()) && key.TrimEnd() != key);
    }

    [Fact]
    public void Typed_loads_refuse_a_missing_key_and_another_type()
    {
        var file = new SaveFile(Path.Combine(folder, "f"), Password);
        file.SaveAll([new("n", 3), new("list", new List<int> { 1 }), new("text", null)]);

        Assert.Equal(3, file.Load<int>("n"));
        Assert.Equal([1], file.Load<List<int>>("list"));
        Assert.Null(file.Load<string>("text"));
        // The trailing space makes "n " a different key from "n".
        Assert.Equal(SaveFileError.MissingKey, Assert.Throws<SaveFileException>(() => file.Load<int>("n ")).Error);
        // A stored int is not converted, even though 3 would fit a uint.
        Assert.Equal(SaveFileError.WrongType, Assert.Throws<SaveFileException>(() => file.Load<uint>("n")).Error);
        Assert.Equal(SaveFileError.WrongType, Assert.Throws<SaveFileException>(() => file.Load<List<string>>("list")).Error);
        // The stored null loads as a string above, but is refused for a value type.
        Assert.Equal(SaveFileError.WrongType, Assert.Throws<SaveFileException>(() => file.Load<int>("text")).Error);
        // A double is not a type the file can store, and it is refused when saving rather than
        // when loading.
        Assert.Throws<ArgumentException>(() => file.Save("d", 1.5));
    }

    [Fact]
    public void The_file_holds_neither_keys_nor_values_in_the_clear_and_needs_its_password()
    {
        string path = Path.Combine(folder, "f");
        new SaveFile(path, Password).Save("pseudo-key", "Visible name");

        // Latin-1 maps each byte to one character, so the raw bytes can be searched as text.
        string bytes = Encoding.Latin1.GetString(File.ReadAllBytes(path));
        Assert.DoesNotContain("pseudo", bytes, StringComparison.Ordinal);
        Assert.DoesNotContain("Visible", bytes, StringComparison.Ordinal);
        // The same text as UTF-16 little-endian, where a zero byte follows each ASCII letter.
        Assert.DoesNotContain("V\0i\0s", bytes, StringComparison.Ordinal);
        // A wrong password gives the same error as a damaged file.
        Assert.Equal(SaveFileError.Unreadable, Assert.Throws<SaveFileException>(() => new SaveFile(path, Password + "x").Load<string>("pseudo-key")).Error);
    }

    [Fact]
    public void Every_truncation_and_every_flipped_byte_is_reported_unreadable()
    {
        string path = Path.Combine(folder, "f");
        var file = new SaveFile(path, Password);
        file.SaveAll([new("a", 1), new("b", new List<string> { "r489", "r486" })]);
        byte[] good = File.ReadAllBytes(path);

        // From the empty file up to one byte short. The same instance loads each time, so it must
        // read the disk again rather than answer from what it saved.
        for (int length = 0; length < good.Length; length++)
        {
            File.WriteAllBytes(path, good[..length]);
            Assert.Equal(SaveFileError.Unreadable, Assert.Throws<SaveFileException>(() => file.Load<int>("a")).Error);
        }

        for (int i = 0; i < good.Length; i++)
        {
            var bad = (byte[])good.Clone();
            // Flips one bit per byte, moving through the bit positions: byte 0 has bit 0 flipped,
            // byte 9 has bit 1.
            bad[i] ^= (byte)(1 << (i % 8));
            File.WriteAllBytes(path, bad);
            Assert.Equal(SaveFileError.Unreadable, Assert.Throws<SaveFileException>(() => file.Load<int>("a")).Error);
        }
    }

    [Fact]
    public void Saving_into_an_unreadable_file_leaves_it_as_it_was()
    {
        string path = Path.Combine(folder, "f");
        File.WriteAllText(path, "not a save file");

        // Save has to read the existing entries first, so it fails before it replaces anything.
        Assert.Throws<SaveFileException>(() => new SaveFile(path, Password).Save("a", 1));

        Assert.Equal("not a save file", File.ReadAllText(path));
    }

    [Fact]
    public void Exists_and_delete_follow_the_file()
    {
        // The folder "sub" does not exist yet; the first Save has to create it.
        var file = new SaveFile(Path.Combine(folder, "sub", "f"), Password);
        Assert.False(file.Exists());
        // Deleting a file that does not exist must pass quietly.
        file.Delete();

        file.Save("a", 1);
        Assert.True(file.Exists());
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, "sub"), "*.tmp"));

        file.Delete();
        Assert.False(file.Exists());
        // A missing file is reported as Unreadable, not as a missing key.
        Assert.Equal(SaveFileError.Unreadable, Assert.Throws<SaveFileException>(() => file.Load<int>("a")).Error);
    }
}
