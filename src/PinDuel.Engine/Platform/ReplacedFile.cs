namespace PinDuel.Engine;

/// <summary>
/// Writes a file whole or not at all: the bytes go to a temporary file beside it, which then replaces it in one
/// rename, so a crash leaves the old file or the new one. A failed write leaves no temporary file behind and throws.
/// </summary>
public static class ReplacedFile
{
    public static void Write(string path, ReadOnlySpan<byte> data)
    {
        var temp = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            using (var file = File.Create(temp))
            {
                file.Write(data);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cannot remove {temp}: {inner.Message}");
            }
            throw;
        }
    }

    public static void Write(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));
}
