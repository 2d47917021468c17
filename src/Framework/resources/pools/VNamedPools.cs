using Engine;

namespace Ostrel;

/// <summary>Textures: UI pictures and ball-skin pictures.</summary>
public sealed class VTexturePool : VNoneInstancePool
{
    public VTexturePool(Transform? parent = null) : base("Texture", parent) { }
}

/// <summary>Audio clips named by the Audio table.</summary>
public sealed class VAudioPool : VNoneInstancePool
{
    public VAudioPool(Transform? parent = null) : base("Audio", parent) { }
}

/// <summary>Clones of UI sub-widget templates.</summary>
public sealed class VComponentPool : VMultInstancePool
{
    public VComponentPool(Transform? parent = null) : base("Component", parent) { }
}

/// <summary>Clones of panel templates.</summary>
public sealed class VPanelPool : VMultInstancePool
{
    public VPanelPool(Transform? parent = null) : base("Panel", parent) { }
}

/// <summary>Clones of board-object, block and ball templates.</summary>
public sealed class VPrefabPool : VMultInstancePool
{
    public VPrefabPool(Transform? parent = null) : base("Prefab", parent) { }
}

/// <summary>Clones of timed-effect templates.</summary>
public sealed class VEffectPool : VMultInstancePool
{
    public VEffectPool(Transform? parent = null) : base("Effect", parent) { }
}

/// <summary>Clones of effects shown on panels.</summary>
public sealed class VUIEffectPool : VMultInstancePool
{
    public VUIEffectPool(Transform? parent = null) : base("UIEffect", parent) { }
}
