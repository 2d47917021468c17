using Engine;

namespace Ostrel;

// The UI module's place among the framework's modules: its panels live under the entry object,
// whose "Canvas" child is the template every panel copies.
public partial class VEntry
{
    private void AddFrameworkUIModule()
    {
        if (GameObject.Transform.Find(VDefine.UI_CANVAS_NAME) is null) VUIModule.CreateTemplateCanvas(GameObject);
        AddModule(new VUIModule(GameObject));
    }

    private static void DestroyFrameworkUIModule() => DestroyCore(V.UIModule());

    private static bool IsFrameworkUIModuleType(Type type) => typeof(VUIModule).IsAssignableFrom(type);
}
