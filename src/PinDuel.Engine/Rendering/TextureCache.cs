using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace PinDuel.Engine.Rendering;

/// <summary>
/// Textures painted in code, kept on disk between runs under a name and a hash of everything that shaped them (the
/// caller's key and this build of the program), so a later start loads the pixels instead of painting them again. A
/// missing, damaged or stale file is painted anew; failing to write one only costs the next start the painting.
/// </summary>
public static class TextureCache
{
    private const int HeaderSize = 12;

    private static readonly string Build = typeof(TextureCache).Assembly.ManifestModule.ModuleVersionId.ToString("N")
        + (System.Reflection.Assembly.GetEntryAssembly()?.ManifestModule.ModuleVersionId.ToString("N") ?? "");

    // Names every file of this build, so that files another build left can be told apart and removed.
    private static readonly string BuildTag = Hash(Build)[..8];

    private static readonly HashSet<string> Swept = new(StringComparer.Ordinal);

    /// <summary>
    /// The texture from <paramref name="folder"/>, or painted and kept there. Painting also removes the pictures that
    /// other builds of the program left in the folder, so that it does not grow with every update.
    /// </summary>
    public static Texture2D GetOrPaint(string folder, string name, string key, Func<Texture2D> paint)
    {
        var path = Path.Combine(folder, $"{Sanitize(name)}-{BuildTag}-{Hash(Build + "\n" + name + "\n" + key)[..24]}.rgba");
        if (TryLoad(path, name, out var cached))
        {
            return cached;
        }
        var texture = paint();
        Save(path, texture);
        SweepOnce(folder);
        return texture;
    }

    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    private static void SweepOnce(string folder)
    {
        lock (Swept)
        {
            if (!Swept.Add(Path.GetFullPath(folder)))
            {
                return;
            }
        }
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.rgba"))
            {
                if (!Path.GetFileName(file).Contains($"-{BuildTag}-", StringComparison.Ordinal))
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Texture cache {folder}: old pictures not removed ({e.Message}).");
        }
    }

    private static bool TryLoad(string path, string name, out Texture2D texture)
    {
        texture = null!;
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < HeaderSize)
            {
                return false;
            }
            var width = BinaryPrimitives.ReadInt32LittleEndian(bytes);
            var height = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
            if (width is <= 0 or > 8192 || height is <= 0 or > 8192 || bytes.Length != HeaderSize + width * height * 4)
            {
                return false;
            }
            var flags = bytes[8];
            texture = new Texture2D(width, height, name)
            {
                Wrap = (TextureWrap)bytes[9],
                Bilinear = (flags & 1) != 0,
                GenerateMipmaps = (flags & 2) != 0,
            };
            bytes.AsSpan(HeaderSize).CopyTo(texture.Pixels);
            texture.Apply();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Texture cache {path} unreadable ({e.Message}); painting it again.");
            return false;
        }
    }

    private static void Save(string path, Texture2D texture)
    {
        var bytes = new byte[HeaderSize + texture.Pixels.Length];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, texture.Width);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), texture.Height);
        bytes[8] = (byte)((texture.Bilinear ? 1 : 0) | (texture.GenerateMipmaps ? 2 : 0));
        bytes[9] = (byte)texture.Wrap;
        texture.Pixels.CopyTo(bytes, HeaderSize);
        try
        {
            ReplacedFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Texture cache {path} not written: {e.Message}");
        }
    }

    private static string Sanitize(string name) => string.Concat(name.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-'));
}
