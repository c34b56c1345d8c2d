/*
 * Both directions run on option sets built once and differing only in indentation, so compact text
 * parses like indented text. When the serializer meets a scene type, the factory supplies a
 * converter closed over that type, which stops the walk at an id instead of descending into the
 * scene.
 */
using System;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// JSON for plain records: public fields in declaration order, indented. References to scene
/// objects and components are written as <c>{"instanceID": n}</c> and read back as null.
/// </summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = CreateOptions(indented: true);
    public static readonly JsonSerializerOptions CompactOptions = CreateOptions(indented: false);

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            NumberHandling = JsonNumberHandling.Strict,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
        };
        o.Converters.Add(new SceneReferenceConverterFactory());
        // Freezes the shared options; filling in the default reflection resolver is needed because
        // they name none, and freezing without one throws.
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    public static string Serialize<T>(T value, bool indented = true) =>
        JsonSerializer.Serialize(value, indented ? Options : CompactOptions);

    /// <summary>Parses <paramref name="text"/>; throws <see cref="JsonException"/> for malformed input.</summary>
    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    private sealed class SceneReferenceConverterFactory : JsonConverterFactory
    {
        /// <summary>
        /// Component matches subclasses too, while SceneObject and Transform match only exactly.
        /// </summary>
        public override bool CanConvert(Type t) =>
            t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

        public override JsonConverter CreateConverter(Type t, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(SceneReferenceConverter<>).MakeGenericType(t))!;
    }

    private sealed class SceneReferenceConverter<T> : JsonConverter<T> where T : class
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The whole value must be consumed, whatever its shape, or the serializer throws
            // because the converter read too little.
            using var _ = JsonDocument.ParseValue(ref reader);
            return null;
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            // A transform goes out under its owner's id: on object 12 it gives {"instanceID": 12}.
            // Null never arrives here, as the serializer writes it itself.
            int id = value switch
            {
                SceneObject o => o.InstanceId,
                Transform t => t.Object.InstanceId,
                Component c => c.InstanceId,
                _ => 0,
            };
            writer.WriteStartObject();
            writer.WriteNumber("instanceID", id);
            writer.WriteEndObject();
        }
    }
}
