using System.Numerics;
using Engine;
using Ostrel;

namespace Tessel.Play;

/// <summary>
/// Builds the board's template objects from their bundle data (<see cref="BoardTemplate"/>): blocks,
/// pick-ups and masks. A template is a sprite in cell units with its <see cref="BoardModelShape"/>; a ray
/// pick-up adds its hidden beam child. The prefab pool clones it for every entity. Registered once,
/// before the first board loads a model.
/// </summary>
public static class BoardTemplates
{
    /// <summary>Template kinds of the board.</summary>
    public const string BlockKind = "block", PickupKind = "pickup", MaskKind = "mask";

    /// <summary>Length of a laser beam in cells: it crosses the whole board from any cell.</summary>
    public const float BeamLengthCells = 22f;

    /// <summary>Thickness of a laser beam as a part of the cell.</summary>
    public const float BeamThickness = 0.25f;

    /// <summary>Drawing order of block and pick-up art.</summary>
    public const int ModelOrder = 0;

    /// <summary>Drawing order of a mask, over its block.</summary>
    public const int MaskOrder = 1;

    /// <summary>Drawing order of beams, over the board's art.</summary>
    public const int BeamOrder = 5;

    /// <summary>Registers the builders of the board's kinds unless they are registered already.</summary>
    public static void EnsureRegistered()
    {
        foreach (var kind in new[] { BlockKind, PickupKind, MaskKind })
            if (VTemplateRegistry.FindBuilder("", kind) is null) VTemplateRegistry.RegisterKind(kind, Build);
    }

    /// <summary>The template object of one board template file; null (logged) when its data do not read.</summary>
    public static GameObject? Build(VTemplateData data)
    {
        var t = data.Read<BoardTemplate>();
        if (t is null) return null;
        if (t.size <= 0f)
        {
            Log.Error("board template " + data.shortPath + ": size " + t.size + " is not positive; 1 cell used");
            t.size = 1f;
        }
        var go = new GameObject(data.name);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(t.size, t.size);
        sprite.Color = t.Tint;
        sprite.SortingOrder = t.template == MaskKind ? MaskOrder : ModelOrder;
        var shape = go.AddComponent<BoardModelShape>();
        shape.template = t.template;
        shape.atlas = t.atlas;
        shape.sprite = t.sprite;
        shape.collider = t.collider;
        shape.size = t.size;
        shape.radius = t.radius;
        if (t.laser is { } laser) AddBeam(go, shape, laser);
        shape.ResolveSprites();
        return go;
    }

    private static void AddBeam(GameObject model, BoardModelShape shape, BoardLaserTemplate laser)
    {
        shape.beamSprite = laser.sprite;
        shape.beamSeconds = laser.seconds > 0f ? laser.seconds : RaycastProp.DefaultBeamSeconds;
        var beam = GameObject.Create(string.IsNullOrEmpty(laser.child) ? RaycastProp.BeamChildName : laser.child, model.Transform);
        if (laser.axis != "column") AddBeamPart(beam, 0f);
        if (laser.axis != "row") AddBeamPart(beam, 90f);
        beam.SetActive(false);
    }

    private static void AddBeamPart(GameObject beam, float angle)
    {
        var part = GameObject.Create("beam", beam.Transform);
        part.Transform.LocalAngle = angle;
        var sprite = part.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(BeamLengthCells, BeamThickness);
        sprite.SortingOrder = BeamOrder;
        var size = part.AddComponent<BoardBeamPart>();
        size.lengthCells = BeamLengthCells;
        size.thicknessCells = BeamThickness;
    }
}
