namespace Engine.UI;

/// <summary>
/// Lets the event system hit-test its canvas: a canvas whose raycaster is disabled is drawn but
/// takes no pointer events. A canvas adds one when it wakes without one.
/// </summary>
public sealed class GraphicRaycaster : Component
{
}
