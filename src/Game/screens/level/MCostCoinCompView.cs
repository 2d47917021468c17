using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of the floating gem-cost label.</summary>
public sealed class MCostCoinCompView : VUIView
{
    public Text? coin_text;
    public Image? icon_image;
}
