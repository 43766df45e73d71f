/*
 * Reading takes one whole JSON value and hands it to AnimatorController.FromJson, while writing
 * throws, so the conversion goes one way only.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Garnish.Engine.Animation;

/// <summary>Lets templates and other JSON carry an <see cref="AnimatorController"/> inline in its JSON form.</summary>
internal sealed class AnimatorControllerJsonConverter : JsonConverter<AnimatorController>
{
    public override AnimatorController Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var node = JsonNode.Parse(ref reader) as JsonObject ?? throw new JsonException("An animator must be a JSON object");
        // A FormatException is rethrown as JsonException, so both rejections here reach the caller
        // as one type, with the original kept as inner exception.
        try { return AnimatorController.FromJson(node, "template"); }
        catch (FormatException e) { throw new JsonException(e.Message, e); }
    }

    public override void Write(Utf8JsonWriter writer, AnimatorController value, JsonSerializerOptions options) =>
        throw new NotSupportedException("Animators are authored as JSON, not written back");
}
