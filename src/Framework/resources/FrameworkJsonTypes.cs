using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Engine;

namespace Ostrel;

/// <summary>Compiled JSON metadata of the framework's records: the manifest, atlas sidecars, the log client's queue.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(VManifest.FileForm))]
[JsonSerializable(typeof(VAtlasData))]
[JsonSerializable(typeof(AliLogCahce))]
internal sealed partial class FrameworkJsonTypes : JsonSerializerContext
{
#pragma warning disable CA2255 // Added as the assembly loads, before any of its records is read or written.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddToJson() => Json.AddTypes(Default);
}
