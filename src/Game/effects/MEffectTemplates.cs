using Engine;
using Ostrel;

namespace Tessel.Effects;

/// <summary>
/// Builds the effect models from their bundle data (<see cref="MEffectTemplate"/>): an object carrying an
/// <see cref="MEffectModel"/>, cloned by the effect pool for every timed effect. Registered once before the
/// level scene's loading asks for its effects; main thread.
/// </summary>
public static class MEffectTemplates
{
    /// <summary>Template kind of the effect models.</summary>
    public const string Kind = "effect";

    /// <summary>Animation kinds.</summary>
    public const string Burst = "burst", Ring = "ring", BallFlash = "ballflash", BeamRow = "beam_row", BeamColumn = "beam_column", Bolt = "bolt";

    /// <summary>Animation seconds used when the data give none that is positive.</summary>
    public const float DefaultSeconds = 0.5f;

    private static readonly HashSet<string> _kinds = new(StringComparer.Ordinal) { Burst, Ring, BallFlash, BeamRow, BeamColumn, Bolt };

    /// <summary>Registers the builder of the effect kind unless one is registered already.</summary>
    public static void EnsureRegistered()
    {
        if (VTemplateRegistry.FindBuilder("", Kind) is null) VTemplateRegistry.RegisterKind(Kind, Build);
    }

    /// <summary>The model of one effect file; null (logged) when its data do not read or name an unknown animation.</summary>
    public static GameObject? Build(VTemplateData data)
    {
        var t = data.Read<MEffectTemplate>();
        if (t is null) return null;
        if (!_kinds.Contains(t.kind))
        {
            Log.Error("effect template " + data.shortPath + ": unknown animation \"" + t.kind + "\"");
            return null;
        }
        if (!(t.seconds > 0f))
        {
            Log.Error("effect template " + data.shortPath + ": seconds " + t.seconds + " is not positive; " + DefaultSeconds + " used");
            t.seconds = DefaultSeconds;
        }
        if (t.count < 1) t.count = 1;
        // The atlas starts loading with the template, so the first showing seldom waits for its sprites.
        if (!string.IsNullOrEmpty(t.atlas) && V.Pool<VAtlasPool>() is { } atlases && !atlases.IsAssetExists(VAtlasPool.ShortPathOf(t.atlas)))
            atlases.PreLoadUGUIAtlas(t.atlas);
        // Made hidden: a template is never shown, and each clone builds its pieces when it first is.
        var go = new GameObject(data.name);
        go.SetActive(false);
        go.AddComponent<MEffectModel>().data = t;
        return go;
    }
}
