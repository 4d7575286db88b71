namespace Rickshaw.Platform;

/// <summary>Names of keys and actions as players and scripts write them.</summary>
public static class EnumNames
{
    /// <summary>
    /// Reads one declared name of <typeparamref name="T"/>, whatever its case. Unlike Enum.TryParse it takes no
    /// numbers and no comma lists ("A,B" would otherwise read as a third member whose value is their sum).
    /// </summary>
    public static bool TryParse<T>(string? text, out T value) where T : struct, Enum
    {
        if (!string.IsNullOrEmpty(text))
        {
            foreach (var name in Enum.GetNames<T>())
            {
                if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                {
                    value = Enum.Parse<T>(name);
                    return true;
                }
            }
        }
        value = default;
        return false;
    }
}
