using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The game's JSON types and their generated mappings. Every type the game reads as content or
/// stores as a record is listed in one of the two contexts below; the engine applies its naming
/// rules to what they give, so a trimmed or native build, which has no reflection to fall back on,
/// reads the same files and writes the same records as the JIT build. A settings field carries
/// [JsonInclude], or the generator would not see it (a test holds every one to that).
/// </summary>
public static class GameJson
{
    /// <summary>The content types the game reads; nested types come with them.</summary>
    public static Type[] Assets { get; } = new[] { typeof(ResourceType), typeof(StartingBalancesFile), typeof(LevelFile), typeof(GemReward), typeof(HeroSkin) };

    /// <summary>The records the game stores.</summary>
    public static Type[] Records { get; } = new[] { typeof(ExperienceData), typeof(WeaponData), typeof(EventData<MileStoneData>) };

    // Before any of the game's code runs, so no read of a game type can miss the mappings; the
    // contexts themselves are made at the first read, off the main thread.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine must know the game's mappings before its first read, however the game is entered (window, tests, bench).")]
    internal static void HandToEngine() => JsonMappings.Add(static () => GameAssetJson.Default, static () => GameRecordJson.Default);
}

/// <summary>Content files: no fast path (the engine's rules change the metadata), enums by name.</summary>
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata, IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(ResourceType))]
[JsonSerializable(typeof(StartingBalancesFile))]
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(GemReward))]
[JsonSerializable(typeof(HeroSkin))]
internal sealed partial class GameAssetJson : JsonSerializerContext;

/// <summary>Stored records.</summary>
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata, IncludeFields = true)]
[JsonSerializable(typeof(ExperienceData))]
[JsonSerializable(typeof(WeaponData))]
[JsonSerializable(typeof(EventData<MileStoneData>))]
internal sealed partial class GameRecordJson : JsonSerializerContext;
