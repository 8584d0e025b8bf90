/*
 * Lets the weapon records' display positions, rotations and scales, whose fields name this
 * converter in their attributes, be stored as bare number arrays, with any other shape rejected on
 * reading.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Configs;

/// <summary>Reads and writes a vector as a JSON array [x, y, z], the compact form of the catalogue assets.</summary>
internal sealed class Vector3ArrayConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A vector is an array of three numbers");
        Span<float> values = stackalloc float[3];
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The count is tested before the store, so the fourth element of [1, 2, 3, 4] throws
            // JsonException instead of overrunning the span.
            if (count == 3 || reader.TokenType != JsonTokenType.Number) throw new JsonException("A vector is an array of three numbers");
            values[count++] = reader.GetSingle();
        }
        // Short arrays end here: [1, 2] leaves count at 2. The reader stays on the closing
        // bracket, as the serializer requires.
        if (count != 3) throw new JsonException("A vector is an array of three numbers");
        return new Vector3(values[0], values[1], values[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
