using System.Collections.Concurrent;
using System.Reflection;
using Engine;

namespace Ostrel;

/// <summary>
/// The widget holder on a UI template's root. Each screen and widget has its own subclass whose
/// public fields are its widgets, named role, underscore, kind (<c>close_button</c>,
/// <c>content_text</c>); each field is bound to the component of its type on the descendant of
/// the same name, so clones of a template bind to their own widgets. Bound by the panel or
/// component that finds the view, before its start.
/// </summary>
public class VUIView : Component
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _widgetFields = new();
    private bool _bound;

    /// <summary>Whether the widgets have been bound.</summary>
    public bool isBound => _bound;

    /// <summary>
    /// Binds every widget field to the descendant of its name: the object for a GameObject field,
    /// its transform for a Transform field, else its component of the field's type. A missing
    /// widget leaves the field null with an error. Later calls change nothing.
    /// </summary>
    public void BindWidgets()
    {
        if (_bound) return;
        _bound = true;
        foreach (var field in WidgetFields(GetType()))
        {
            var node = Transform.FindDeep(field.Name);
            object? value = null;
            if (node is not null)
            {
                if (field.FieldType == typeof(GameObject)) value = node.GameObject;
                else if (field.FieldType.IsInstanceOfType(node)) value = node;
                else value = node.GameObject.GetComponent(field.FieldType);
            }
            if (value is null)
            {
                Log.Error(GetType().Name + " on '" + Name + "': no " + field.FieldType.Name + " widget named " + field.Name);
                continue;
            }
            field.SetValue(this, value);
        }
    }

    private static FieldInfo[] WidgetFields(Type viewType) =>
        _widgetFields.GetOrAdd(viewType, static t => t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.DeclaringType != typeof(VUIView) && (typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(GameObject)))
            .ToArray());
}
