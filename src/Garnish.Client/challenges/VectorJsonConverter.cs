/*
 * Converts the vector token by token and throws on a non-object or an unknown name, so a
 * misspelled key stops the load instead of being ignored.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Garnish.Client.Challenges;

/// <summary>Reads and writes a 2D vector as { "x": .., "y": .. }, the form the challenge catalog is authored in.</summary>
internal sealed class VectorJsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"a vector must be an object with \"x\" and \"y\", not {reader.TokenType}");
        // A coordinate left out stays 0, so an object with only x = 3 gives (3, 0); one given
        // twice keeps its last value.
        var vector = Vector2.Zero;
        // Each pass starts on a property name and ends on its value. The loop stops on the closing
        // brace, where the serializer expects a converter to leave the reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            switch (name)
            {
                case "x":
                    vector.X = reader.GetSingle();
                    break;
                case "y":
                    vector.Y = reader.GetSingle();
                    break;
                default:
                    throw new JsonException($"a vector has only \"x\" and \"y\", not \"{name}\"");
            }
        }
        return vector;
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteEndObject();
    }
}
