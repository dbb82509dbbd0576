/*
 * Compares the generated JSON mappings with those found by reflection, for asset files and for
 * saved records. Four shared option sets, generated and reflected for each, feed the tests.
 * ContextTypes lists the mapped object types, whose members are then compared one by one. The
 * other tests check that the running game really uses its generated contexts, that shipped content
 * files read the same both ways, and that records keep their exact text.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Content;

/// <summary>
/// A trimmed or native build reads the game's files through the generated contexts alone. These
/// tests run where reflection is on, and hold the generated mappings to what reflection finds, so
/// a setting the generator cannot see (a field without [JsonInclude]) or a record member out of
/// declaration order fails here rather than only in the native build.
/// </summary>
public sealed class GameJsonTests
{
    /// <summary>
    /// GeneratedOnly leaves reflection out, so a type the contexts do not map fails here instead of
    /// being quietly reflected.
    /// </summary>
    private static readonly JsonSerializerOptions GeneratedAssets = AssetJson.Create(AssetJson.Resolver.GeneratedOnly());
    private static readonly JsonSerializerOptions ReflectedAssets = AssetJson.Create(AssetJson.Reflected()!);
    private static readonly JsonSerializerOptions GeneratedRecords = JsonRecord.Create(JsonRecord.Resolver.GeneratedOnly());
    private static readonly JsonSerializerOptions ReflectedRecords = JsonRecord.Create(JsonRecord.Reflected()!);

    /// <summary>Every object type the two contexts know, nested ones included.</summary>
    public static TheoryData<string, bool> ContextTypes()
    {
        var data = new TheoryData<string, bool>();
        foreach (var (context, record) in new (JsonSerializerContext, bool)[] { (GameAssetJson.Default, false), (GameRecordJson.Default, true) })
        {
            // A generated context has one JsonTypeInfo<T> property per mapped type, beside others
            // such as Options. IsGenericType is asked first because GetGenericTypeDefinition
            // throws on a type that is not generic.
            foreach (var property in context.GetType().GetProperties())
            {
                if (!property.PropertyType.IsGenericType || property.PropertyType.GetGenericTypeDefinition() != typeof(JsonTypeInfo<>)) continue;
                var type = property.PropertyType.GetGenericArguments()[0];
                // Only object mappings have members to compare; lists and plain values are passed
                // over. The flag tells the test which pair of options to use.
                if (context.GetTypeInfo(type)!.Kind == JsonTypeInfoKind.Object) data.Add(type.FullName!, record);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ContextTypes))]
    public void A_generated_mapping_has_the_members_reflection_finds_in_the_same_order(string typeName, bool record)
    {
        // Searches only the assembly that holds LevelFile, so a context type declared elsewhere
        // throws here.
        var type = typeof(LevelFile).Assembly.GetType(typeName, throwOnError: true)!;
        var generated = Members((record ? GeneratedRecords : GeneratedAssets).GetTypeInfo(type));
        var reflected = Members((record ? ReflectedRecords : ReflectedAssets).GetTypeInfo(type));

        Assert.Equal(reflected, generated);
        // Two empty lists would also be equal, so a type that neither side can see into must fail
        // separately.
        Assert.NotEmpty(generated);

        // Turns each member into text such as "Rate: Single (read only)" for a float without a
        // setter, so a difference in name, type, order or writability shows in the comparison.
        static string[] Members(JsonTypeInfo info) =>
            info.Properties.Select(p => $"{p.Name}: {p.PropertyType.Name}{(p.Set == null ? " (read only)" : "")}").ToArray();
    }

    /// <summary>
    /// Reflection could give equal members, so it is the resolver behind each mapping that is
    /// compared. The shared Options are asked here, not the private sets above.
    /// </summary>
    [Fact]
    public void The_game_s_types_are_mapped_by_its_contexts_as_soon_as_its_assembly_is_in_use()
    {
        foreach (var type in GameJson.Assets) Assert.Same(GameAssetJson.Default, AssetJson.Options.GetTypeInfo(type).OriginatingResolver);
        foreach (var type in GameJson.Records) Assert.Same(GameRecordJson.Default, JsonRecord.Options.GetTypeInfo(type).OriginatingResolver);
    }

    [Fact]
    public void Every_shipped_content_file_reads_through_the_generated_mappings_alone_as_it_does_by_reflection()
    {
        var root = AssetFolder.DefaultRoot();
        var files = new List<(string Path, Type Type)> { (Path.Combine(root, StartingBalancesFile.PATH), typeof(StartingBalancesFile)) };
        files.AddRange(Directory.GetFiles(Path.Combine(root, "ResourcesData"), "*.json").Select(f => (f, typeof(ResourceType))));
        files.AddRange(Directory.GetFiles(Path.Combine(root, LevelLibrary.FOLDER), "*.json").Select(f => (f, typeof(LevelFile))));
        // GetFiles returns nothing for an empty folder, and the loop would then pass unseen.
        Assert.True(files.Count >= 8, $"only {files.Count} files");

        foreach (var (path, type) in files)
        {
            var bytes = File.ReadAllBytes(path);
            var generated = Read(type, bytes, GeneratedAssets, out var problems);
            Assert.True(problems.Count == 0, $"{path}: {problems}");
            var reflected = Read(type, bytes, ReflectedAssets, out _);

            // Written back by reflection, both must give the same text: every setting came through.
            Assert.Equal(JsonSerializer.Serialize(reflected, type, ReflectedAssets), JsonSerializer.Serialize(generated, type, ReflectedAssets));
        }

        static object Read(Type type, byte[] bytes, JsonSerializerOptions options, out ProblemList problems)
        {
            problems = new ProblemList();
            // Read needs its type at compile time, hence the chain. Its last arm takes whatever is
            // left, so a new content type needs an arm of its own.
            object? read = type == typeof(LevelFile) ? AssetReader.Read<LevelFile>(bytes, problems, options)
                : type == typeof(ResourceType) ? AssetReader.Read<ResourceType>(bytes, problems, options)
                : AssetReader.Read<StartingBalancesFile>(bytes, problems, options);
            // Two nulls would serialise alike and pass as equal.
            return read ?? throw new InvalidOperationException($"nothing read as {type.Name}");
        }
    }

    [Fact]
    public void A_record_is_written_and_read_the_same_through_the_generated_mappings_alone()
    {
        var weapon = new WeaponData(12, 0.35f, 2, 3, 40, 55);
        var experience = new ExperienceData(17, 150, 4);

        var text = JsonSerializer.Serialize(weapon, GeneratedRecords);
        Assert.Equal(JsonSerializer.Serialize(weapon, ReflectedRecords), text);
        // The text is spelled out because comparing both mappings would miss a member renamed or
        // moved in the record itself.
        Assert.Equal("{\"Damage\":12,\"Rate\":0.35,\"DamageLevel\":2,\"RateLevel\":3,\"DamageCost\":40,\"RateCost\":55}", text);
        Assert.Equal(JsonSerializer.Serialize(experience, ReflectedRecords), JsonSerializer.Serialize(experience, GeneratedRecords));

        var back = JsonSerializer.Deserialize<WeaponData>(text, GeneratedRecords)!;
        Assert.Equal((12, 0.35f, 55), (back.Damage, back.Rate, back.RateCost));
        // System.Text.Json alone writes 2f as 2, so the ".0" has to come from the record mapping.
        Assert.Equal("{\"Damage\":1,\"Rate\":2.0,\"DamageLevel\":0,\"RateLevel\":0,\"DamageCost\":0,\"RateCost\":0}",
            Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(new WeaponData(1, 2f, 0, 0, 0, 0), GeneratedRecords)));
    }
}
