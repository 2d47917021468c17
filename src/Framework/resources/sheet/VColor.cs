namespace Ostrel;

/// <summary>A colour of four float channels in 0..1, as a table cell gives it.</summary>
public readonly record struct VColor(float r, float g, float b, float a)
{
    /// <summary>Opaque white, the value of every channel a cell leaves out.</summary>
    public static readonly VColor white = new(1f, 1f, 1f, 1f);
}

/// <summary>A colour of four byte channels in 0..255, as a table cell gives it.</summary>
public readonly record struct VColor32(byte r, byte g, byte b, byte a)
{
    /// <summary>Opaque white, the value of every channel a cell leaves out.</summary>
    public static readonly VColor32 white = new(255, 255, 255, 255);
}
