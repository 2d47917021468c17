namespace Ostrel;

/// <summary>A text bundle's main asset (a table, a settings file): its name and its text.</summary>
public sealed class VTextAsset
{
    /// <summary>Text <paramref name="text"/> under asset name <paramref name="name"/>.</summary>
    public VTextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    /// <summary>The asset's name: its bundle's file name without extension.</summary>
    public string name { get; }

    /// <summary>The whole text.</summary>
    public string text { get; }

    public override string ToString() => "VTextAsset(" + name + ")";
}
