using Engine;
using Ostrel;

namespace Tessel;

/// <summary>A timed effect shown at a holder object it owns; destroying the effect destroys the holder.</summary>
public sealed class MPlacedEffect : VEffect
{
    private GameObject? _holder;

    /// <summary>The effect of Effect row <paramref name="key"/>, its model placed under <paramref name="holder"/>.</summary>
    public MPlacedEffect(int key, GameObject holder) : base(key, true, null, holder.Transform)
    {
        _holder = holder;
    }

    /// <summary>Gives the model back, then removes the holder.</summary>
    public override void DoDestroy()
    {
        var holder = _holder;
        _holder = null;
        base.DoDestroy();
        if (holder is not null && holder) EngineObject.Destroy(holder);
    }
}
