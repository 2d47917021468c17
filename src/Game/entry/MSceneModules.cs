using Ostrel;

namespace Tessel;

/// <summary>The game's scene-loading module: the framework's, with the game's launch sequence.</summary>
public class MSceneLoaderModule : VSceneLoadModule
{
    /// <summary>A module whose launch sequence is an <see cref="MLaunchLoader"/>.</summary>
    public MSceneLoaderModule() : base(new MLaunchLoader())
    {
    }
}

/// <summary>The game's scene module; the level scene is its current scene once entered.</summary>
public class MSceneModule : VSceneModule
{
}
