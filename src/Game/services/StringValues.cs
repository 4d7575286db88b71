namespace Rickshaw.Game;

/// <summary>A remote text: its key, its default and its current value.</summary>
public sealed class StringValues
{
    public string Name = "";
    public string defaultValue = "";
    public string value = "";
}
