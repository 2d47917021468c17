/*
 * Compares the game's Json helper, which works from compiled metadata, with the reflection
 * serializer for each listed record type. The theory fills an instance with distinct values,
 * expects the same text from both writers, then reads the text back and writes it again. Fill
 * builds the values recursively from one running seed, and Call reaches the generic Json methods
 * for a type known only at run time.
 */
using System.Collections;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine;
using Ostrel;
using Tessel;
using Tessel.Effects;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Data;

/// <summary>
/// The records the game and the framework keep as JSON are read and written from compiled metadata, and that
/// writes every member the reflection reader would, with the same values, and reads them all back.
/// </summary>
public sealed class JsonRecordTypesTests
{
    /// <summary>
    /// A type is covered only if it is listed here, so a new record kept as JSON needs its own
    /// entry.
    /// </summary>
    public static TheoryData<Type> Records => new()
    {
        typeof(LevelsStateToJson), typeof(StageBlocksMessage), typeof(StageBallsMessage), typeof(AdjustSendedIDToJson),
        typeof(MEffectTemplate), typeof(BoardTemplate), typeof(MGameWiring.LevelSceneLook),
        typeof(VManifest.FileForm), typeof(VAtlasData), typeof(AliLogCahce),
        typeof(int[]), typeof(uint[]), typeof(List<int>), typeof(Dictionary<string, int[]>),
    };

    /// <summary>
    /// The texts are compared character by character, so field handling and escaping here have to
    /// match what Json does. Without IncludeFields, data held in public fields would be missing
    /// from the expected text.
    /// </summary>
    private static readonly JsonSerializerOptions _reflection = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_is_written_as_by_reflection_and_read_back_whole(Type type)
    {
        Assert.True(Json.HasCompiledMetadata(type), $"{type.Name} has no compiled metadata");
        // Starting at 1 keeps the first number apart from the default 0, which a forgotten member
        // would show.
        var seed = 1;
        var value = Fill(type, ref seed);
        var expected = JsonSerializer.Serialize(value, type, _reflection);
        var text = (string)Call(nameof(Json.ToJson), type, value)!;
        Assert.Equal(expected, text);
        // Reflection writes out parameters back into this array: after the call args[1] holds the
        // record read and args[2] the error text. The assertion's arguments are evaluated left to
        // right, so its message sees the filled slot.
        var args = new object?[] { text, null, null };
        Assert.True((bool)typeof(Json).GetMethod(nameof(Json.TryFromJson))!.MakeGenericMethod(type).Invoke(null, args)!, (string?)args[2]);
        // Writing the record again avoids needing equality on it: a member lost in reading would
        // fall back to its default and change the text.
        Assert.Equal(text, (string)Call(nameof(Json.ToJson), type, args[1])!);
    }

    /// <summary>
    /// The lookup is by name alone, so a second public overload of the method in Json would make it
    /// ambiguous and throw.
    /// </summary>
    private static object? Call(string name, Type type, object? arg) =>
        typeof(Json).GetMethod(name)!.MakeGenericMethod(type).Invoke(null, new[] { arg });

    // A distinct value in every member, so a member left out or read into the wrong place shows.
    private static object Fill(Type t, ref int seed)
    {
        // The shared seed moves on with each string or number, so a string followed by an int
        // gives "v1" and 2. The fractions .5 and .25 are exact in binary and print without
        // rounding.
        if (t == typeof(string)) return "v" + seed++;
        if (t == typeof(int)) return seed++;
        if (t == typeof(uint)) return (uint)seed++;
        if (t == typeof(float)) return seed++ + 0.5f;
        if (t == typeof(double)) return seed++ + 0.25;
        // True differs from the default but uses no seed, so two swapped bools would not show.
        if (t == typeof(bool)) return true;
        if (Nullable.GetUnderlyingType(t) is { } inner) return Fill(inner, ref seed);
        if (t.IsArray)
        {
            var array = Array.CreateInstance(t.GetElementType()!, 2);
            for (var i = 0; i < 2; i++) array.SetValue(Fill(t.GetElementType()!, ref seed), i);
            return array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            for (var i = 0; i < 2; i++) list.Add(Fill(t.GetGenericArguments()[0], ref seed));
            return list;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var map = (IDictionary)Activator.CreateInstance(t)!;
            // The key is filled before the value: a string-to-int[] map starting at seed 1 becomes
            // v1 with [2, 3]. A single entry leaves no question of order.
            map.Add(Fill(t.GetGenericArguments()[0], ref seed), Fill(t.GetGenericArguments()[1], ref seed));
            return map;
        }
        // Reached by types with no case above. A nested record is filled member by member, but a
        // plain number such as long would stay 0, and a type containing itself would recurse
        // without end.
        var o = Activator.CreateInstance(t, nonPublic: true)!;
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly) f.SetValue(o, Fill(f.FieldType, ref seed));
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.SetMethod is { IsPublic: true }) p.SetValue(o, Fill(p.PropertyType, ref seed));
        return o;
    }
}
