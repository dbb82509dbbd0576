using System.Text.Json.Serialization;
using Tarnwick.Platform;

// The fields are filled by the asset reader from the file, not by code.
#pragma warning disable CS0649

namespace Tarnwick;

/// <summary>assets/economy/StartingBalances.json: what every level starts with, by resource name.</summary>
public sealed class StartingBalancesFile
{
    public const string PATH = "economy/StartingBalances.json";

    [JsonInclude] internal BalanceRow?[]? _balances;
}

public sealed class BalanceRow
{
    [JsonInclude] internal string? _resource;
    [JsonInclude] internal int _amount;
}

/// <summary>Turns the starting-balance file into the provider the resources service reads.</summary>
public static class StartingBalances
{
    /// <summary>
    /// The provider over the loaded kinds. A missing or broken file, an unknown kind or a negative
    /// amount is reported on the log and left out (that kind starts at 0).
    /// </summary>
    public static BalanceProvider Load(AssetFolder assets, IReadOnlyList<ResourceType> kinds, PlatformLog? log)
    {
        var provider = new BalanceProvider();
        StartingBalancesFile file;
        try
        {
            file = assets.Load<StartingBalancesFile>(StartingBalancesFile.PATH);
        }
        catch (AssetException ex)
        {
            log?.Warning(ex.Message + " Every resource starts at 0.");
            return provider;
        }

        var groups = new List<ObjectGroup<ResourceType, int>>();
        foreach (var row in file._balances ?? Array.Empty<BalanceRow?>())
        {
            if (row == null) continue;
            var kind = Find(kinds, row._resource);
            if (kind == null)
            {
                log?.Warning($"Asset '{StartingBalancesFile.PATH}' names the resource \"{row._resource}\", which is not a resource kind; it is left out.");
                continue;
            }

            if (row._amount < 0)
            {
                log?.Warning($"Asset '{StartingBalancesFile.PATH}' gives \"{row._resource}\" a negative amount ({row._amount}); it starts at 0.");
                continue;
            }

            groups.Add(new ObjectGroup<ResourceType, int>(kind, row._amount));
        }

        provider._groups = groups.ToArray();
        return provider;
    }

    public static ResourceType? Find(IReadOnlyList<ResourceType> kinds, string? name)
    {
        for (var i = 0; i < kinds.Count; i++)
        {
            if (string.Equals(kinds[i].Name, name, StringComparison.Ordinal)) return kinds[i];
        }

        return null;
    }
}
