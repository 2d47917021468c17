using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of one prop button.</summary>
public sealed class MBtnPropCompView : VUIView
{
    public Text? price_text;
    public Text? count_text;
    public Button? use_button;
}
