using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// A pooled cell of the shop's recycling lists bound to one row at a time: hidden when its line
/// leaves the built window, rebound and redrawn when reused, shown again before it goes back to the pool.
/// </summary>
public abstract class MListCell<TRow> : VPoolUIComponent, IEndlessScrollComp<TRow> where TRow : class
{
    private TRow _row;

    /// <summary>A cell of the component template <paramref name="prefab"/> under <paramref name="parent"/>, bound to <paramref name="row"/> (not drawn yet).</summary>
    protected MListCell(string prefab, Transform? parent, TRow row) : base(prefab, parent) => _row = row;

    /// <summary>The row shown.</summary>
    public TRow row => _row;

    /// <inheritdoc />
    public void HideCompSelf() => gameobject?.SetActive(false);

    /// <inheritdoc />
    public void RefleshCompMessage(TRow message)
    {
        _row = message;
        RefleshMessageSelf();
    }

    /// <inheritdoc />
    public void RefleshMessageSelf()
    {
        if (gameobject is { } go && !go.ActiveSelf) go.SetActive(true);
        Redraw();
    }

    /// <summary>Draws the cell from <see cref="row"/>.</summary>
    protected abstract void Redraw();

    /// <summary>Shows the cell again before it goes back to the pool.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            OnRecycled();
            if (gameobject is { } go && go) go.SetActive(true);
        }
        base.DoDestroy();
    }

    /// <summary>Drops what the cell bound (listeners, state) before it goes back to the pool; nothing in the base.</summary>
    protected virtual void OnRecycled() { }
}
