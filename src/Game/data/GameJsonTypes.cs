/*
 * Hands source-generated System.Text.Json metadata for the listed record types to Json;
 * IncludeFields matters because records such as LevelsStateToJson keep their arrays in public
 * fields, which the serializer skips by default.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Engine;

namespace Tessel;

/// <summary>Compiled JSON metadata of the game's records: the level records, templates and attribution tokens.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(LevelsStateToJson))]
[JsonSerializable(typeof(StageBlocksMessage))]
[JsonSerializable(typeof(StageBallsMessage))]
[JsonSerializable(typeof(AdjustSendedIDToJson))]
[JsonSerializable(typeof(Tessel.Effects.MEffectTemplate))]
[JsonSerializable(typeof(Tessel.Play.BoardTemplate))]
[JsonSerializable(typeof(MGameWiring.LevelSceneLook))]
internal sealed partial class GameJsonTypes : JsonSerializerContext
{
#pragma warning disable CA2255 // Added as the assembly loads, before any of its records is read or written.
    /// <summary>
    /// The runtime calls this itself, so no caller appears in code; it must stay static,
    /// parameterless and void.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddToJson() => Json.AddTypes(Default);
}
