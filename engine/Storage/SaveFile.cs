using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Storage;

/// <summary>
/// An encrypted key-value save file: typed values (int, uint, float, bool, string, date-time,
/// lists of int and of string) under arbitrary Unicode keys, encrypted with AES-GCM under a
/// key derived from a password (PBKDF2-SHA256, random salt per file). Every write replaces
/// the whole file atomically (<see cref="AtomicFile"/>); a damaged or truncated file fails
/// authentication and is reported as <see cref="SaveFileError.Unreadable"/>, never read
/// half-way. Main thread only.
/// </summary>
public sealed class SaveFile
{
    /// <summary>PBKDF2 rounds of new files; the count is stored in each file.</summary>
    public const int Iterations = 100_000;

    private const int HeaderLength = 4 + 1 + 4 + SaltLength;
    private const int SaltLength = 16;
    private const int NonceLength = 12;
    private const int TagLength = 16;
    private const byte FormatVersion = 1;
    private static readonly byte[] Magic = "CSAV"u8.ToArray();

    // Deriving a key costs tens of milliseconds; a file keeps its salt across rewrites, so
    // the key of a file is derived once per run.
    private static readonly Dictionary<string, byte[]> DerivedKeys = [];
    private static readonly object KeysGate = new();

    private readonly string password;

    /// <param name="path">File of the save data (its folder is created on the first write).</param>
    /// <param name="password">Password the key is derived from; never stored or logged.</param>
    public SaveFile(string path, string password)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(password);
        FilePath = Path.GetFullPath(path);
        this.password = password;
    }

    public string FilePath { get; }

    /// <summary>Whether the file exists (readable or not).</summary>
    public bool Exists() => File.Exists(FilePath);

    /// <summary>Deletes the file when it exists.</summary>
    public void Delete()
    {
        if (File.Exists(FilePath))
        {
            File.Delete(FilePath);
        }
    }

    /// <summary>
    /// Starts deriving the key of the existing file on a worker thread, so that the first load
    /// finds it ready (start-up calls this before the window opens). Does nothing when the file
    /// is missing or not of this format; a load reports those.
    /// </summary>
    public void DeriveKeyInBackground()
    {
        var header = new byte[HeaderLength];
        try
        {
            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Read(header) != HeaderLength)
            {
                return;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return;
        }

        int iterations = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(5, 4));
        if (!header.AsSpan(0, 4).SequenceEqual(Magic) || header[4] != FormatVersion || iterations <= 0 || iterations > 1_000_000)
        {
            return;
        }

        byte[] salt = header.AsSpan(9, SaltLength).ToArray();
        _ = Task.Run(() => KeyFor(salt, iterations));
    }

    /// <summary>Loads the value saved under <paramref name="key"/>.</summary>
    /// <exception cref="SaveFileException">The file is unreadable, lacks the key, or holds another type there.</exception>
    public T Load<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckSupported(typeof(T));
        var entries = Read().Entries;
        if (!entries.TryGetValue(key, out var value))
        {
            throw new SaveFileException(SaveFileError.MissingKey, $"The save file {Path.GetFileName(FilePath)} holds no value under the key asked for.");
        }

        if (value is T typed)
        {
            return typed;
        }

        if (value == null && !typeof(T).IsValueType)
        {
            return default!;
        }

        throw new SaveFileException(SaveFileError.WrongType, $"The save file {Path.GetFileName(FilePath)} holds a {value?.GetType().Name ?? "null"} where a {typeof(T).Name} was asked for.");
    }

    /// <summary>Every key and value of the file.</summary>
    /// <exception cref="SaveFileException">The file is missing or unreadable.</exception>
    public IReadOnlyDictionary<string, object?> ReadAll() => Read().Entries;

    /// <summary>Saves one value (the whole file is rewritten).</summary>
    /// <exception cref="SaveFileException">The existing file is unreadable (it is left as it is).</exception>
    /// <exception cref="IOException">The file could not be written; the previous file is untouched.</exception>
    public void Save<T>(string key, T value) => SaveAll([new KeyValuePair<string, object?>(key, value)]);

    /// <summary>Saves several values in one rewrite of the file: either all of them are saved or none.</summary>
    /// <exception cref="SaveFileException">The existing file is unreadable (it is left as it is).</exception>
    /// <exception cref="IOException">The file could not be written; the previous file is untouched.</exception>
    public void SaveAll(IEnumerable<KeyValuePair<string, object?>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var list = values.ToList();
        foreach (var (key, value) in list)
        {
            ArgumentNullException.ThrowIfNull(key);
            if (value != null)
            {
                CheckSupported(value.GetType());
            }
        }

        Dictionary<string, object?> entries;
        byte[] salt;
        int iterations;
        if (File.Exists(FilePath))
        {
            var current = Read();
            entries = current.Entries;
            salt = current.Salt;
            iterations = current.Iterations;
        }
        else
        {
            entries = [];
            salt = RandomNumberGenerator.GetBytes(SaltLength);
            iterations = Iterations;
        }

        foreach (var (key, value) in list)
        {
            entries[key] = Copy(value);
        }

        AtomicFile.WriteAllBytes(FilePath, Encrypt(Encode(entries), salt, iterations));
    }

    private static void CheckSupported(Type type)
    {
        if (type != typeof(int) && type != typeof(uint) && type != typeof(float) && type != typeof(bool) && type != typeof(string)
            && type != typeof(DateTime) && type != typeof(List<int>) && type != typeof(List<string>))
        {
            throw new ArgumentException($"A save file cannot hold a {type.Name}.");
        }
    }

    private static object? Copy(object? value) => value switch
    {
        List<int> ints => new List<int>(ints),
        List<string> strings => new List<string>(strings),
        _ => value,
    };

    private (Dictionary<string, object?> Entries, byte[] Salt, int Iterations) Read()
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(FilePath);
        }
        catch (FileNotFoundException error)
        {
            throw new SaveFileException(SaveFileError.Unreadable, $"The save file {Path.GetFileName(FilePath)} does not exist.", error);
        }

        string name = Path.GetFileName(FilePath);
        if (data.Length < HeaderLength + NonceLength + TagLength || !data.AsSpan(0, 4).SequenceEqual(Magic) || data[4] != FormatVersion)
        {
            throw new SaveFileException(SaveFileError.Unreadable, $"The save file {name} is not a save file of this format.");
        }

        int iterations = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(5, 4));
        if (iterations <= 0 || iterations > 1_000_000)
        {
            throw new SaveFileException(SaveFileError.Unreadable, $"The save file {name} is damaged.");
        }

        byte[] salt = data.AsSpan(9, SaltLength).ToArray();
        var nonce = data.AsSpan(HeaderLength, NonceLength);
        var tag = data.AsSpan(HeaderLength + NonceLength, TagLength);
        var cipher = data.AsSpan(HeaderLength + NonceLength + TagLength);
        var plain = new byte[cipher.Length];
        try
        {
            using var aes = new AesGcm(KeyFor(salt, iterations), TagLength);
            aes.Decrypt(nonce, cipher, tag, plain, data.AsSpan(0, HeaderLength));
        }
        catch (CryptographicException error)
        {
            throw new SaveFileException(SaveFileError.Unreadable, $"The save file {name} cannot be decrypted (damaged, or another password).", error);
        }

        try
        {
            return (Decode(plain), salt, iterations);
        }
        catch (Exception error) when (error is EndOfStreamException or InvalidDataException or ArgumentException)
        {
            throw new SaveFileException(SaveFileError.Unreadable, $"The save file {name} holds damaged values.", error);
        }
    }

    private byte[] Encrypt(byte[] plain, byte[] salt, int iterations)
    {
        var output = new byte[HeaderLength + NonceLength + TagLength + plain.Length];
        Magic.CopyTo(output, 0);
        output[4] = FormatVersion;
        BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(5, 4), iterations);
        salt.CopyTo(output, 9);
        var nonce = output.AsSpan(HeaderLength, NonceLength);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(KeyFor(salt, iterations), TagLength);
        aes.Encrypt(nonce, plain, output.AsSpan(HeaderLength + NonceLength + TagLength), output.AsSpan(HeaderLength + NonceLength, TagLength), output.AsSpan(0, HeaderLength));
        return output;
    }

    private byte[] KeyFor(byte[] salt, int iterations)
    {
        string id = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(password))) + ":" + Convert.ToHexString(salt) + ":" + iterations;
        lock (KeysGate)
        {
            if (!DerivedKeys.TryGetValue(id, out var key))
            {
                key = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, 32);
                DerivedKeys[id] = key;
            }

            return key;
        }
    }

    // Inner format: entry count, then for each entry its key, a type tag and the value.
    // Strings are written as UTF-16 code units so that any .NET string (control characters,
    // unpaired surrogates) comes back exactly.
    private static byte[] Encode(Dictionary<string, object?> entries)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(entries.Count);
            foreach (var (key, value) in entries)
            {
                WriteString(writer, key);
                WriteValue(writer, value);
            }
        }

        return buffer.ToArray();
    }

    private static Dictionary<string, object?> Decode(byte[] plain)
    {
        using var reader = new BinaryReader(new MemoryStream(plain), Encoding.UTF8);
        int count = ReadCount(reader);
        var entries = new Dictionary<string, object?>(count);
        for (int i = 0; i < count; i++)
        {
            string key = ReadString(reader) ?? throw new InvalidDataException("A key is missing.");
            entries[key] = ReadValue(reader);
        }

        if (reader.BaseStream.Position != reader.BaseStream.Length)
        {
            throw new InvalidDataException("Bytes follow the last entry.");
        }

        return entries;
    }

    private static void WriteValue(BinaryWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.Write((byte)0);
                break;
            case int i:
                writer.Write((byte)1);
                writer.Write(i);
                break;
            case uint u:
                writer.Write((byte)2);
                writer.Write(u);
                break;
            case float f:
                writer.Write((byte)3);
                writer.Write(f);
                break;
            case bool b:
                writer.Write((byte)4);
                writer.Write(b);
                break;
            case string s:
                writer.Write((byte)5);
                WriteString(writer, s);
                break;
            case DateTime d:
                writer.Write((byte)6);
                writer.Write(d.Ticks);
                writer.Write((byte)d.Kind);
                break;
            case List<int> ints:
                writer.Write((byte)7);
                writer.Write(ints.Count);
                foreach (int n in ints)
                {
                    writer.Write(n);
                }

                break;
            case List<string> strings:
                writer.Write((byte)8);
                writer.Write(strings.Count);
                foreach (string s in strings)
                {
                    WriteString(writer, s);
                }

                break;
            default:
                throw new ArgumentException($"A save file cannot hold a {value.GetType().Name}.");
        }
    }

    private static object? ReadValue(BinaryReader reader)
    {
        byte tag = reader.ReadByte();
        switch (tag)
        {
            case 0:
                return null;
            case 1:
                return reader.ReadInt32();
            case 2:
                return reader.ReadUInt32();
            case 3:
                return reader.ReadSingle();
            case 4:
                return reader.ReadBoolean();
            case 5:
                return ReadString(reader);
            case 6:
                long ticks = reader.ReadInt64();
                var kind = (DateTimeKind)reader.ReadByte();
                return new DateTime(ticks, kind);
            case 7:
                int n = ReadCount(reader);
                var ints = new List<int>(n);
                for (int i = 0; i < n; i++)
                {
                    ints.Add(reader.ReadInt32());
                }

                return ints;
            case 8:
                int m = ReadCount(reader);
                var strings = new List<string>(m);
                for (int i = 0; i < m; i++)
                {
                    strings.Add(ReadString(reader)!);
                }

                return strings;
            default:
                throw new InvalidDataException($"Unknown value type {tag}.");
        }
    }

    private static void WriteString(BinaryWriter writer, string? s)
    {
        if (s == null)
        {
            writer.Write(-1);
            return;
        }

        writer.Write(s.Length);
        foreach (char c in s)
        {
            writer.Write((ushort)c);
        }
    }

    private static string? ReadString(BinaryReader reader)
    {
        int length = reader.ReadInt32();
        if (length == -1)
        {
            return null;
        }

        if (length < 0 || (long)length * 2 > reader.BaseStream.Length - reader.BaseStream.Position)
        {
            throw new InvalidDataException("A text runs past the end.");
        }

        var chars = new char[length];
        for (int i = 0; i < length; i++)
        {
            chars[i] = (char)reader.ReadUInt16();
        }

        return new string(chars);
    }

    private static int ReadCount(BinaryReader reader)
    {
        int count = reader.ReadInt32();
        if (count < 0 || count > reader.BaseStream.Length - reader.BaseStream.Position)
        {
            throw new InvalidDataException("A count runs past the end.");
        }

        return count;
    }
}
