using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Compiled JSON metadata of the preference file and of the value types the save store keeps.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Storage.PrefStore.PrefFile))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(DateTime))]
[JsonSerializable(typeof(int[]))]
[JsonSerializable(typeof(uint[]))]
[JsonSerializable(typeof(List<int>))]
[JsonSerializable(typeof(Dictionary<string, int[]>))]
internal sealed partial class EngineJsonTypes : JsonSerializerContext;
