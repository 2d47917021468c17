using Engine;

namespace Ostrel;

/// <summary>Shader bundles the manifests list; the renderer draws with fixed programs, so nothing here needs warming up.</summary>
public sealed class VShaderPool : VNoneInstancePool
{
    /// <summary>The "Shader" pool, its root under <paramref name="parent"/> (the pool module's root when null).</summary>
    public VShaderPool(Transform? parent = null) : base("Shader", parent) { }
}

/// <summary>Textures: UI pictures and ball-skin pictures.</summary>
public sealed class VTexturePool : VNoneInstancePool
{
    /// <summary>The "Texture" pool, its root under <paramref name="parent"/> (the pool module's root when null).</summary>
    public VTexturePool(Transform? parent = null) : base("Texture", parent) { }
}

/// <summary>Audio clips named by the Audio table.</summary>
public sealed class VAudioPool : VNoneInstancePool
{
    /// <summary>The "Audio" pool, its root under <paramref name="parent"/> (the pool module's root when null).</summary>
    public VAudioPool(Transform? parent = null) : base("Audio", parent) { }
}

/// <summary>Clones of UI sub-widget templates.</summary>
public sealed class VComponentPool : VMultInstancePool
{
    /// <summary>The "Component" pool, its root under <paramref name="parent"/> (the pool module's root when null).</summary>
    public VComponentPool(Transform? parent = null) : base("Component", parent) { }
}

/// <summary>Clones of panel templates.</summary>
public sealed class VPanelPool : VMultInstancePool
{
    /// <summary>The "Panel" pool, its root under <paramref name="parent"/> (the pool module's root when null).</summary>
    public VPanelPool(Transform? parent = null) : base("Panel", parent) { }
}

/// <summary>Clones of board-object, block and ball templates.</summary>
public sealed class VPrefabPool : VMultInstancePool
{
    /// <summary>The "Prefab" pool, its root under <paramref name="parent"/> (the pool module's root when null).</summary>
    public VPrefabPool(Transform? parent = null) : base("Prefab", parent) { }
}

/// <summary>Clones of timed-effect templates.</summary>
public sealed class VEffectPool : VMultInstancePool
{
    /// <summary>The "Effect" pool, its root under <paramref name="parent"/> (the pool module's root when null).</summary>
    public VEffectPool(Transform? parent = null) : base("Effect", parent) { }
}

/// <summary>Clones of effects shown on panels.</summary>
public sealed class VUIEffectPool : VMultInstancePool
{
    /// <summary>The "UIEffect" pool, its root under <paramref name="parent"/> (the pool module's root when null).</summary>
    public VUIEffectPool(Transform? parent = null) : base("UIEffect", parent) { }
}
