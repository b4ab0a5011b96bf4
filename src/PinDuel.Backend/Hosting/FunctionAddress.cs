namespace PinDuel.Backend.Hosting;

/// <summary>
/// The function named in an invocation path: a plain name, "name:qualifier", a partial ARN
/// "account:function:name[:qualifier]" or a full ARN "arn:aws:lambda:region:account:function:name[:qualifier]".
/// </summary>
public readonly record struct FunctionAddress(string Name, string? Qualifier)
{
    public static bool TryParse(string text, out FunctionAddress address)
    {
        address = default;
        if (text.Length is 0 or > 256)
        {
            return false;
        }
        var parts = text.Split(':');
        string name;
        string? qualifier = null;
        if (parts[0] == "arn")
        {
            if (parts.Length is < 7 or > 8 || parts[2] != "lambda" || parts[5] != "function")
            {
                return false;
            }
            name = parts[6];
            qualifier = parts.Length == 8 ? parts[7] : null;
        }
        else if (parts.Length >= 3 && parts[1] == "function")
        {
            if (parts.Length > 4)
            {
                return false;
            }
            name = parts[2];
            qualifier = parts.Length == 4 ? parts[3] : null;
        }
        else
        {
            if (parts.Length > 2)
            {
                return false;
            }
            name = parts[0];
            qualifier = parts.Length == 2 ? parts[1] : null;
        }
        if (name.Length == 0 || qualifier is { Length: 0 })
        {
            return false;
        }
        address = new FunctionAddress(name, qualifier);
        return true;
    }
}
