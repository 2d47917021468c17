using Engine;

namespace Ostrel;

/// <summary>
/// The component of an atlas template: sprite names and sprites as two parallel lists, and a name
/// index built on the first lookup. Read from any frame phase on the main thread.
/// </summary>
public sealed class VAtlas : Component, ICloneableState
{
    /// <summary>The sprites' names, parallel to <see cref="spriteList"/>.</summary>
    public List<string> spriteNameList = new();

    /// <summary>The sprites, parallel to <see cref="spriteNameList"/>.</summary>
    public List<Sprite> spriteList = new();

    private readonly Dictionary<string, Sprite> _name2sprite_dict = new(StringComparer.Ordinal);

    /// <summary>The sprite named <paramref name="spriteName"/>; null (with a warning) when the atlas has none, silently for an empty name.</summary>
    public Sprite? GetSpriteByName(string? spriteName)
    {
        if (string.IsNullOrEmpty(spriteName)) return null;
        if (_name2sprite_dict.Count == 0) BuildIndex();
        if (_name2sprite_dict.TryGetValue(spriteName, out var sprite)) return sprite;
        Log.Warning(GameObject.Name + " 图集不包含[Sprite]" + spriteName);
        return null;
    }

    /// <inheritdoc />
    public void CopyStateTo(Component target)
    {
        if (target is not VAtlas copy) return;
        copy.spriteNameList = new List<string>(spriteNameList);
        copy.spriteList = new List<Sprite>(spriteList);
    }

    private void BuildIndex()
    {
        for (var i = 0; i < spriteNameList.Count; i++)
        {
            if (i >= spriteList.Count)
            {
                Log.Error("图籍异常?");
                continue;
            }
            if (!_name2sprite_dict.TryAdd(spriteNameList[i], spriteList[i])) Log.Error("资源异常,同名资源?");
        }
    }
}
