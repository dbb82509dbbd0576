namespace Tarnwick.Platform;

/// <summary>
/// Builds the JSON mappings of asset and record types ahead of their first use, on a thread of
/// its own. The first mapping costs tens of milliseconds of reflection however small the type, and
/// otherwise lands on the boot. While it is under way, an asset read or a record read or written
/// waits for it instead of building the same mappings a second time beside it.
/// </summary>
public static class JsonPreparation
{
    // Asset mappings come first (the boot reads its content with them at once); saved records are
    // read and written later, and are prepared after.
    private static volatile ManualResetEventSlim? s_assets;
    private static volatile ManualResetEventSlim? s_records;

    /// <summary>Starts the preparation (once; a second call while one runs does nothing).</summary>
    public static void Start(IReadOnlyList<Type> assets, IReadOnlyList<Type> records)
    {
        if (s_records is { IsSet: false }) return;
        var assetsDone = new ManualResetEventSlim(false);
        var recordsDone = new ManualResetEventSlim(false);
        s_assets = assetsDone;
        s_records = recordsDone;
        new Thread(() =>
        {
            try
            {
                PrepareAssets(assets);
                assetsDone.Set();
                PrepareRecords(records);
            }
            finally
            {
                assetsDone.Set();
                recordsDone.Set();
            }
        })
        {
            IsBackground = true,
            Name = "JSON mappings",
        }.Start();
    }

    /// <summary>Builds the mappings on the calling thread. Never throws: whatever keeps a type from being mapped is reported by its real use.</summary>
    public static void Prepare(IReadOnlyList<Type> assets, IReadOnlyList<Type> records)
    {
        PrepareAssets(assets);
        PrepareRecords(records);
    }

    private static void PrepareAssets(IReadOnlyList<Type> types)
    {
        foreach (var type in types) Try(() => AssetJson.Options.GetTypeInfo(type));
    }

    private static void PrepareRecords(IReadOnlyList<Type> types)
    {
        foreach (var type in types) Try(() => JsonRecord.Options.GetTypeInfo(type));
    }

    /// <summary>Returns once no preparation is under way.</summary>
    public static void Wait() => s_records?.Wait();

    /// <summary>Returns once the asset mappings of a preparation under way are made.</summary>
    internal static void WaitForAssets() => s_assets?.Wait();

    private static void Try(Action build)
    {
        try
        {
            build();
        }
        catch (Exception)
        {
            // Only a head start: the read or write that needs the type raises it in its own words.
        }
    }
}
