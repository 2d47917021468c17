namespace Ostrel;

/// <summary>One of the three pages of a carousel, rebound to a key and its element as pages turn.</summary>
public interface ISliderScrollComp<T>
{
    /// <summary>The page now shows the element <paramref name="message"/> of <paramref name="key"/>: bind, redraw and show.</summary>
    void RefleshCompMessage(int key, T message);

    /// <summary>Redraw from the bound element.</summary>
    void RefleshMessageSelf();

    /// <summary>The carousel is going away: give the page's resources back.</summary>
    void DoRecycleItems();
}
