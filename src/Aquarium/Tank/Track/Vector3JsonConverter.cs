using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace QXFramework.Game.track;

/// <summary>Writes a <see cref="Vector3"/> as an object with lower-case "x", "y" and "z", and reads it back.</summary>
internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"A {nameof(Vector3)} is written as {{\"x\": …, \"y\": …, \"z\": …}}, not as {reader.TokenType}.");
        Vector3 value = default;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string? name = reader.GetString();
            reader.Read();
            float component = reader.GetSingle();
            switch (name)
            {
                case "x": value.X = component; break;
                case "y": value.Y = component; break;
                case "z": value.Z = component; break;
                default: throw new JsonException($"A {nameof(Vector3)} has only \"x\", \"y\" and \"z\"; \"{name}\" is not one of them.");
            }
        }
        return value;
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteNumber("z", value.Z);
        writer.WriteEndObject();
    }
}
