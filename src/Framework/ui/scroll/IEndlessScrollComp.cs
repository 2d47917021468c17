namespace Ostrel;

/// <summary>An item of a recycling list, bound to one data element of type T at a time.</summary>
public interface IEndlessScrollComp<T>
{
    /// <summary>The item's line left the built window: hide it; it stays alive as a spare.</summary>
    void HideCompSelf();

    /// <summary>The item is reused for <paramref name="message"/>: bind to it, redraw and show.</summary>
    void RefleshCompMessage(T message);

    /// <summary>Redraw from the bound element (the state behind it changed) and show.</summary>
    void RefleshMessageSelf();
}
