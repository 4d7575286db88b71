namespace Rickshaw.Game;

/// <summary>A remote switch: its key, its default and its current value.</summary>
public sealed class BoleanValues
{
    public string Name = "";
    public bool defaultValue;
    public bool value;
}
