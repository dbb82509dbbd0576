using System.Text.Json.Serialization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Authored settings of one upgradable statistic (damage or rate).</summary>
public sealed class UpgradeSettings
{
    public int Starting { get; set; }
    public int Max { get; set; }
    public int Increase { get; set; }
    public int StartingCost { get; set; }
    public int CostIncrease { get; set; }
}
