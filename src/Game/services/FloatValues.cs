namespace Rickshaw.Game;

/// <summary>A remote number: its key, its default and its current value.</summary>
public sealed class FloatValues
{
    public string Name = "";
    public float defaultValue;
    public float value;
}
