/*
 * Turns each JSON effect entry into the IFX object its "type" names. The static constructor of
 * FXSettings calls Register, which hands Read to the content converters; Read checks the shape,
 * picks the class and passes the new object to ContentReader.Populate. A malformed or unknown
 * entry is reported through the context and yields null.
 */
using System.Text.Json;
using Engine.Content;
using Tovask.Scripts.Systems.FXSystem.Effects;

namespace Tovask.Scripts.Systems.FXSystem;

/// <summary>Reads the entries of an effect bundle from content files: each names its kind under "type".</summary>
internal static class FXContent
{
    private static readonly HashSet<string> TypeKey = new(StringComparer.Ordinal) { "type" };

    internal static void Register() => ContentConverters.Register<IFX>(Read);

    private static object? Read(JsonElement value, ContentContext context, string field)
    {
        // The object check must come first, because TryGetProperty throws on other kinds.
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("type", out var kind) || kind.ValueKind != JsonValueKind.String)
        {
            context.Error(field, "expected an effect entry { \"type\": \"ParticleFX\" | \"SoundFX\" | \"VibrationFX\", ... }");
            return null;
        }
        // Matching is exact, so "soundfx" gives null and is reported below.
        IFX? entry = kind.GetString() switch
        {
            nameof(ParticleFX) => new ParticleFX(),
            nameof(SoundFX) => new SoundFX(),
            nameof(VibrationFX) => new VibrationFX(),
            _ => null,
        };
        if (entry is null)
        {
            context.Error(field + ".type", $"names \"{kind.GetString()}\", which is not ParticleFX, SoundFX or VibrationFX");
            return null;
        }
        ContentReader.Populate(entry, value, context, field, TypeKey);
        return entry;
    }
}
