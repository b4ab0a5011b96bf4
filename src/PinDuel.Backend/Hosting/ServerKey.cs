using System.Security.Cryptography;

namespace PinDuel.Backend.Hosting;

/// <summary>
/// The key under which credentials are issued and checked. It comes from the settings, or from a file in the data
/// folder that is created on first start and readable by its owner only.
/// </summary>
public static class ServerKey
{
    public const string FileName = "server.key";

    public static byte[] Load(BackendOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.ServerKey))
        {
            return Decode(options.ServerKey, "PINDUEL_BACKEND_KEY");
        }
        PrivateFiles.EnsureFolder(options.DataDir);
        var path = Path.Combine(options.DataDir, FileName);
        if (File.Exists(path))
        {
            PrivateFiles.Restrict(path);
            return Decode(File.ReadAllText(path).Trim(), path);
        }
        var key = RandomNumberGenerator.GetBytes(32);
        var streamOptions = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            streamOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        try
        {
            using var writer = new StreamWriter(path, streamOptions);
            writer.Write(Convert.ToBase64String(key));
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another host process made it first.
            return Decode(File.ReadAllText(path).Trim(), path);
        }
        return key;
    }

    private static byte[] Decode(string text, string source)
    {
        var buffer = new byte[text.Length];
        if (!Convert.TryFromBase64String(text, buffer, out var length) || length < 32)
        {
            throw new InvalidOperationException($"The server key in {source} must be at least 32 bytes in base64.");
        }
        return buffer[..length];
    }
}
