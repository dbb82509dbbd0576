using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>What a level file may refer to: the resource kinds, which one counts lands, the themes.</summary>
public sealed class LevelRules
{
    public LevelRules(IReadOnlyCollection<string> resources, string landCounter, IReadOnlyCollection<string> themes, IReadOnlyCollection<string>? zombies = null)
    {
        Resources = resources;
        LandCounter = landCounter;
        Themes = themes;
        Zombies = zombies ?? BuiltInZombies;
    }

    /// <summary>The zombie kinds the game is built with; they come from code, not from asset files, so they are always there.</summary>
    public static IReadOnlyCollection<string> BuiltInZombies { get; } = new[] { ContentNames.WALKER, ContentNames.BRUTE };

    /// <summary>The zombie kinds a spawner may send.</summary>
    public IReadOnlyCollection<string> Zombies { get; }

    /// <summary>Bounds of a spawner's settings.</summary>
    public const float MinRate = 0.5f;
    public const float MaxRate = 120f;
    public const int MaxLimit = 20;
    public const float MaxDelay = 600f;
    public const float MaxSide = 2f;

    public IReadOnlyCollection<string> Resources { get; }
    public string LandCounter { get; }
    public IReadOnlyCollection<string> Themes { get; }

    /// <summary>The largest map a level may span, in cells.</summary>
    public const int MaxColumns = 12;
    public const int MaxRows = 24;
}

/// <summary>
/// Checks a level file for everything that would leave a level unplayable or ambiguous, and
/// turns a good one into a <see cref="LevelDefinition"/>. Problems are collected, not thrown, and
/// every check runs that can, so one pass shows what is wrong. The cost grows with the number of
/// lands, never with their square: a file of thousands of copies of one land is quickly refused.
/// </summary>
public static class LevelValidator
{
    /// <summary>The checked level, or null with <paramref name="problems"/> saying why.</summary>
    public static LevelDefinition? Validate(string source, LevelFile file, LevelRules rules, ProblemList problems)
    {
        var start = problems.Count;
        var theme = file._theme?.Trim() ?? "";
        if (theme.Length == 0 && !problems.HasFaultAt("theme"))
        {
            problems.Add($"no theme (known themes: {Join(rules.Themes)})");
        }
        else if (!Contains(rules.Themes, theme))
        {
            problems.Add($"unknown theme \"{theme}\" (known themes: {Join(rules.Themes)})");
        }

        var entries = file._lands ?? Array.Empty<LandFile?>();
        if (entries.Length == 0)
        {
            problems.Add("no lands");
            return null;
        }

        // Cells first: everything else is reported by cell.
        var cells = new (int Column, int Row)[entries.Length];
        var hasCell = new bool[entries.Length];
        var cellsOk = true;
        for (var i = 0; i < entries.Length; i++)
        {
            var cell = entries[i]?._cell;
            if (entries[i] == null)
            {
                if (!problems.HasFaultAt(Field(i))) Add(problems, i, static i => $"lands[{i}] is empty");
                cellsOk = false;
            }
            else if (cell == null || cell.Length != 2)
            {
                if (!problems.HasFaultAt(Field(i, "cell"))) Add(problems, i, static i => $"lands[{i}] needs \"cell\": [column, row]");
                cellsOk = false;
            }
            else
            {
                cells[i] = (cell[0], cell[1]);
                hasCell[i] = true;
            }
        }

        int minC = int.MaxValue, minR = int.MaxValue, maxC = int.MinValue, maxR = int.MinValue;
        for (var i = 0; i < cells.Length; i++)
        {
            if (!hasCell[i]) continue;
            minC = Math.Min(minC, cells[i].Column);
            minR = Math.Min(minR, cells[i].Row);
            maxC = Math.Max(maxC, cells[i].Column);
            maxR = Math.Max(maxR, cells[i].Row);
        }

        var fits = true;
        if (minC <= maxC && ((long)maxC - minC + 1 > LevelRules.MaxColumns || (long)maxR - minR + 1 > LevelRules.MaxRows))
        {
            problems.Add($"the lands span {(long)maxC - minC + 1} columns and {(long)maxR - minR + 1} rows; at most {LevelRules.MaxColumns} by {LevelRules.MaxRows} fit");
            fits = false;
        }

        // The first land on each cell of the grid; a second one on the same cell is an overlap.
        int[]? grid = null;
        if (fits && minC <= maxC)
        {
            grid = new int[LevelRules.MaxColumns * LevelRules.MaxRows];
            Array.Fill(grid, -1);
            for (var i = 0; i < cells.Length; i++)
            {
                if (!hasCell[i]) continue;
                var slot = Slot(cells[i], minC, minR);
                if (grid[slot] < 0)
                {
                    grid[slot] = i;
                    continue;
                }

                if (problems.IsFull) problems.Skip();
                else problems.Add($"lands[{grid[slot]}] and lands[{i}] overlap at {Cell(cells[i])}");
            }
        }

        var starts = 0;
        var portals = 0;
        var counted = 0;
        for (var i = 0; i < entries.Length; i++)
        {
            var land = entries[i];
            if (land == null) continue;
            var at = hasCell[i] ? Cell(cells[i]) : $"lands[{i}]";
            if (land._start) starts++;
            if (land._portal) portals++;
            if (land._start && land._portal) problems.Add($"the portal at {at} is on the starting land; it must stand behind a price");
            CheckBuildings(land, i, at, rules, problems);
            if (land._start)
            {
                if (land._price != null) problems.Add($"the starting land at {at} has a price; it is open from the start");
                continue;
            }

            var price = land._price;
            if (price == null)
            {
                problems.Add($"the land at {at} has no price");
                continue;
            }

            var resource = price._resource?.Trim();
            var hasResource = !string.IsNullOrEmpty(resource);
            if (hasResource && price._level != 0)
            {
                problems.Add($"the price of the land at {at} gives both a resource and a level; give one");
            }
            else if (hasResource)
            {
                if (!Contains(rules.Resources, resource!)) problems.Add($"the land at {at} is priced in \"{resource}\", which is not a resource kind (known kinds: {Join(rules.Resources)})");
                if (price._amount < 1 && !problems.HasFaultAt(Field(i, "price.amount"))) problems.Add($"the price of the land at {at} needs an amount of at least 1, not {price._amount}");
                if (!string.Equals(resource, rules.LandCounter, StringComparison.Ordinal)) counted++;
            }
            else if (price._level != 0 || price._amount != 0)
            {
                if (price._amount != 0) problems.Add($"the price of the land at {at} has an amount but no resource");
                else if (price._level < 2 && !problems.HasFaultAt(Field(i, "price.level"))) problems.Add($"the land at {at} asks for level {price._level}; the hero starts at level 1, so ask for 2 or more");
                else counted++;
            }
            else
            {
                problems.Add($"the price of the land at {at} names neither a resource nor a level");
            }
        }

        if (starts == 0) problems.Add("no starting land (mark one land with \"start\": true)");
        if (starts > 1) problems.Add($"{starts} starting lands; mark exactly one");
        if (portals == 0) problems.Add("no portal (mark one land with \"portal\": true)");
        if (portals > 1) problems.Add($"{portals} portals; mark exactly one");

        // A land-count threshold is met only by lands bought or opened by level; it cannot count itself.
        for (var i = 0; i < entries.Length; i++)
        {
            var land = entries[i];
            var price = land?._price;
            if (land == null || land._start || price == null || !string.Equals(price._resource?.Trim(), rules.LandCounter, StringComparison.Ordinal)) continue;
            if (price._amount > counted)
            {
                var at = hasCell[i] ? Cell(cells[i]) : $"lands[{i}]";
                problems.Add($"the land at {at} waits for {price._amount} opened lands, but only {counted} other lands can be opened");
            }
        }

        if (starts == 1 && cellsOk && grid != null) CheckConnected(entries, cells, grid, minC, minR, problems);
        var spawners = new List<SpawnerDefinition>();
        var fences = new List<FenceDefinition>();
        if (cellsOk && grid != null) CheckHorde(file, rules, grid, minC, minR, maxC, maxR, problems, spawners, fences);
        if (problems.Count > start || !cellsOk || !fits) return null;

        var lands = new LandDefinition[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            var land = entries[i]!;
            var price = land._price;
            LandPriceKind kind;
            string? resource = null;
            var amount = 0;
            if (land._start || price == null)
            {
                kind = LandPriceKind.None;
            }
            else if (!string.IsNullOrEmpty(price._resource?.Trim()))
            {
                kind = LandPriceKind.Resource;
                resource = price._resource!.Trim();
                amount = price._amount;
            }
            else
            {
                kind = LandPriceKind.Level;
                amount = price._level;
            }

            lands[i] = new LandDefinition(cells[i].Column - minC, cells[i].Row - minR, land._start, land._portal, kind, resource, amount)
            {
                Building = DefineBuilding(land),
            };
        }

        return new LevelDefinition(source, theme, file._randomizable, lands, spawners, fences);
    }

    // Spawners stand on cells of the ring round the lands (that cell becomes zombie ground) and face
    // a land; fences stand on zombie ground along a side that borders a land, and every such side
    // needs one, or zombies would walk onto the base and the hero off the map.
    private static void CheckHorde(LevelFile file, LevelRules rules, int[] grid, int minC, int minR, int maxC, int maxR, ProblemList problems,
        List<SpawnerDefinition> spawners, List<FenceDefinition> fences)
    {
        bool IsLand(int c, int r) => c >= minC && c <= maxC && r >= minR && r <= maxR && grid[(r - minR) * LevelRules.MaxColumns + (c - minC)] >= 0;
        bool OnMap(int c, int r) => c >= minC - 1 && c <= maxC + 1 && r >= minR - 1 && r <= maxR + 1;
        string Ring() => string.Create(CultureInfo.InvariantCulture, $"columns {minC - 1} to {maxC + 1}, rows {minR - 1} to {maxR + 1}");

        var ground = new List<(int Column, int Row)>();
        var entries = file._spawners ?? Array.Empty<SpawnerFile?>();
        for (var i = 0; i < entries.Length; i++)
        {
            var name = string.Create(CultureInfo.InvariantCulture, $"spawners[{i}]");
            var spawner = entries[i];
            if (spawner == null)
            {
                if (!problems.HasFaultAt(name)) problems.Add($"{name} is empty");
                continue;
            }

            var before = problems.Count;
            var cell = spawner._cell;
            var placed = cell is { Length: 2 };
            if (!placed)
            {
                if (!problems.HasFaultAt(name + ".cell")) problems.Add($"{name} needs \"cell\": [column, row]");
            }
            else
            {
                name += " at " + Cell((cell![0], cell[1]));
                if (!OnMap(cell[0], cell[1])) problems.Add($"{name} is off the map: a spawner stands on a cell next to the lands ({Ring()})");
                else if (IsLand(cell[0], cell[1])) problems.Add($"{name} stands on a land; it must stand on a cell outside the lands, next to them");
            }

            var facing = CellSide.Left;
            if (!CellSides.TryParse(spawner._facing, out facing))
            {
                if (!problems.HasFaultAt(string.Create(CultureInfo.InvariantCulture, $"spawners[{i}].facing")))
                {
                    problems.Add(spawner._facing == null
                        ? $"{name} needs \"facing\": {Join(CellSides.Names)}"
                        : $"{name} faces \"{spawner._facing}\"; give \"facing\": {Join(CellSides.Names)}");
                }
            }
            else if (placed)
            {
                var (dc, dr) = CellSides.Step(facing);
                if (!IsLand(cell![0] + dc, cell[1] + dr) && OnMap(cell[0], cell[1]) && !IsLand(cell[0], cell[1]))
                {
                    problems.Add($"{name} faces {CellSides.Names[(int)facing]}, where {Cell((cell[0] + dc, cell[1] + dr))} holds no land; it must face the lands");
                }
            }

            float rateMin = SpawnerDefinition.DEFAULT_RATE_MIN, rateMax = SpawnerDefinition.DEFAULT_RATE_MAX;
            if (spawner._rate != null)
            {
                if (spawner._rate.Length != 2)
                {
                    problems.Add($"{name} needs \"rate\": [fewest, most] seconds between zombies");
                }
                else
                {
                    rateMin = spawner._rate[0];
                    rateMax = spawner._rate[1];
                    if (!(rateMin >= LevelRules.MinRate) || !(rateMax <= LevelRules.MaxRate) || !(rateMin <= rateMax))
                    {
                        problems.Add(string.Create(CultureInfo.InvariantCulture,
                            $"{name} has a rate of [{rateMin}, {rateMax}]; give [fewest, most] seconds, from {LevelRules.MinRate} to {LevelRules.MaxRate}, the fewest first"));
                    }
                }
            }

            if ((spawner._limit < 1 || spawner._limit > LevelRules.MaxLimit) && !problems.HasFaultAt(string.Create(CultureInfo.InvariantCulture, $"spawners[{i}].limit")))
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name} has a limit of {spawner._limit}; give 1 to {LevelRules.MaxLimit} zombies alive at once"));
            }

            if (!(spawner._delay >= 0f && spawner._delay <= LevelRules.MaxDelay))
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name} has a delay of {spawner._delay}; give 0 to {LevelRules.MaxDelay} seconds"));
            }

            if (!(spawner._side >= 0f && spawner._side <= LevelRules.MaxSide))
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name} has a side of {spawner._side}; give 0 to {LevelRules.MaxSide} (half the width of its spawn line)"));
            }

            var rows = new List<ZombieRow>();
            var zombies = spawner._zombies ?? Array.Empty<ZombieRowFile?>();
            var first = false;
            if (zombies.Length == 0) problems.Add($"{name} sends no zombies; give \"zombies\": [ {{ \"kind\": ..., \"from\": 1 }} ]");
            for (var z = 0; z < zombies.Length; z++)
            {
                var row = zombies[z];
                var rowName = string.Create(CultureInfo.InvariantCulture, $"{name}, zombies[{z}]");
                if (row == null)
                {
                    problems.Add($"{rowName} is empty");
                    continue;
                }

                var kind = row._kind?.Trim() ?? "";
                if (!Contains(rules.Zombies, kind)) problems.Add($"{rowName}: unknown zombie kind \"{kind}\" (known kinds: {Join(rules.Zombies)})");
                if (row._from < 1 && !problems.HasFaultAt(string.Create(CultureInfo.InvariantCulture, $"spawners[{i}].zombies[{z}].from")))
                {
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"{rowName} needs \"from\": the hero level it is sent from, 1 or more (not {row._from})"));
                }

                if (row._from == 1) first = true;
                rows.Add(new ZombieRow(kind, row._from));
            }

            if (zombies.Length > 0 && !first) problems.Add($"{name} has no zombie for hero level 1; give one row \"from\": 1");
            if (problems.Count > before || !placed) continue;
            ground.Add((cell![0], cell[1]));
            spawners.Add(new SpawnerDefinition(cell[0] - minC, cell[1] - minR, facing, rateMin, rateMax, spawner._limit, spawner._delay, spawner._side, rows));
        }

        bool IsGround(int c, int r)
        {
            for (var g = 0; g < ground.Count; g++)
            {
                if (ground[g].Column == c && ground[g].Row == r) return true;
            }

            return false;
        }

        var fenced = new List<(int Column, int Row, CellSide Side, int Index)>();
        var fenceEntries = file._fences ?? Array.Empty<FenceFile?>();
        for (var i = 0; i < fenceEntries.Length; i++)
        {
            var name = string.Create(CultureInfo.InvariantCulture, $"fences[{i}]");
            var fence = fenceEntries[i];
            if (fence == null)
            {
                if (!problems.HasFaultAt(name)) problems.Add($"{name} is empty");
                continue;
            }

            var cell = fence._cell;
            if (cell is not { Length: 2 })
            {
                if (!problems.HasFaultAt(name + ".cell")) problems.Add($"{name} needs \"cell\": [column, row]");
                continue;
            }

            name += " at " + Cell((cell[0], cell[1]));
            if (!CellSides.TryParse(fence._side, out var side))
            {
                if (!problems.HasFaultAt(string.Create(CultureInfo.InvariantCulture, $"fences[{i}].side")))
                {
                    problems.Add($"{name} needs \"side\": {Join(CellSides.Names)} (the side of the cell it stands along)");
                }

                continue;
            }

            var sideName = CellSides.Names[(int)side];
            if (!OnMap(cell[0], cell[1]))
            {
                problems.Add($"{name} is off the map: fences stand on zombie ground next to the lands ({Ring()})");
                continue;
            }

            if (!IsGround(cell[0], cell[1]))
            {
                problems.Add($"{name} does not stand on zombie ground; fences stand on a cell that carries a spawner");
                continue;
            }

            var (dc, dr) = CellSides.Step(side);
            if (!IsLand(cell[0] + dc, cell[1] + dr))
            {
                problems.Add($"{name} stands along its {sideName} side, which borders no land; a fence holds zombies off a land");
                continue;
            }

            var twin = fenced.FindIndex(f => f.Column == cell[0] && f.Row == cell[1] && f.Side == side);
            if (twin >= 0)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"fences[{fenced[twin].Index}] and fences[{i}] both stand along the {sideName} side of {Cell((cell[0], cell[1]))}"));
                continue;
            }

            fenced.Add((cell[0], cell[1], side, i));
            fences.Add(new FenceDefinition(cell[0] - minC, cell[1] - minR, side));
        }

        // Each ground cell once, however many spawners stand on it.
        for (var g = 0; g < ground.Count; g++)
        {
            var (c, r) = ground[g];
            if (ground.IndexOf((c, r)) != g) continue;
            for (var s = 0; s < CellSides.Names.Length; s++)
            {
                var side = (CellSide)s;
                var (dc, dr) = CellSides.Step(side);
                if (!IsLand(c + dc, r + dr)) continue;
                if (fenced.Exists(f => f.Column == c && f.Row == r && f.Side == side)) continue;
                problems.Add($"the zombie ground at {Cell((c, r))} borders the land at {Cell((c + dc, r + dr))} with no fence on its {CellSides.Names[s]} side; zombies would walk onto the lands and the hero off the map");
            }
        }
    }

    // --- buildings ---

    public const string TOWER = "tower";
    public const string BLACKSMITH = "blacksmith";
    public const string EXCHANGER = "exchanger";
    private static readonly string[] s_buildingKinds = { TOWER, BLACKSMITH, EXCHANGER };

    /// <summary>The most kinds one tower's stock may make.</summary>
    public const int MAX_STOCK_KINDS = 4;

    private static void CheckBuildings(LandFile land, int index, string at, LevelRules rules, ProblemList problems)
    {
        var count = (land._building != null ? 1 : 0) + (land._buildings?.Length ?? 0);
        var many = Initializable.OnePerLand("the land at " + at, count);
        if (many != null)
        {
            problems.Add(many);
            return;
        }

        var building = land._building ?? (land._buildings is { Length: 1 } list ? list[0] : null);
        if (building == null)
        {
            if (land._buildings is { Length: 1 }) problems.Add($"the building of the land at {at} is empty");
            return;
        }

        var field = land._building != null ? Field(index, "building") : Field(index, "buildings[0]");
        var kind = building._kind?.Trim() ?? "";
        if (!Contains(s_buildingKinds, kind))
        {
            if (!problems.HasFaultAt(field + ".kind"))
            {
                problems.Add(kind.Length == 0
                    ? $"the building on the land at {at} has no \"kind\" (known kinds: {Join(s_buildingKinds)})"
                    : $"the building on the land at {at} is of unknown kind \"{kind}\" (known kinds: {Join(s_buildingKinds)})");
            }

            return;
        }

        var what = $"the {kind} on the land at {at}";
        if (building._first != null) CheckBuildingPrice(building._first, what, "first", field + ".first", rules, problems, allowLevel: true);
        if (building._second == null) problems.Add($"{what} has no \"second\" price");
        else CheckBuildingPrice(building._second, what, "second", field + ".second", rules, problems, allowLevel: false);

        if (kind != TOWER)
        {
            if (building._stock != null) problems.Add($"{what} has \"stock\", which only a tower has");
            if (building._damage != null || building._rate != null) problems.Add($"{what} has gun upgrades (\"damage\", \"rate\"), which only a tower has");
        }

        if (kind != EXCHANGER && (building._takes != null || building._gives != 0)) problems.Add($"{what} has \"takes\" or \"gives\", which only an exchanger has");

        if (kind == TOWER)
        {
            var stock = building._stock;
            if (stock != null)
            {
                if (!(stock._rate >= 0f) || (stock._rate > 0f && stock._rate < 0.1f) || stock._rate > 600f)
                {
                    if (!problems.HasFaultAt(field + ".stock.rate")) problems.Add($"{what} makes stock every {Number(stock._rate)} s; give 0.1 to 600 seconds (or leave it out for {Number(BuildingDefinition.DEFAULT_STOCK_RATE)})");
                }

                var kinds = stock._kinds ?? Array.Empty<StockKindFile?>();
                if (kinds.Length > MAX_STOCK_KINDS) problems.Add($"{what} makes {kinds.Length} kinds of stock; at most {MAX_STOCK_KINDS}");
                for (var k = 0; k < kinds.Length && k <= MAX_STOCK_KINDS; k++)
                {
                    var made = kinds[k]?._resource?.Trim() ?? "";
                    if (problems.HasFaultAt($"{field}.stock.kinds[{k}]") || problems.HasFaultAt($"{field}.stock.kinds[{k}].resource")) continue;
                    if (made.Length == 0) problems.Add($"{what} lists a stock kind with no \"resource\"");
                    else if (!Contains(rules.Resources, made) || string.Equals(made, rules.LandCounter, StringComparison.Ordinal)) problems.Add($"{what} makes \"{made}\", which is not a resource kind it can make (known kinds: {Join(Without(rules.Resources, rules.LandCounter))})");
                    else
                    {
                        for (var j = 0; j < k; j++)
                        {
                            if (string.Equals(kinds[j]?._resource?.Trim(), made, StringComparison.Ordinal))
                            {
                                problems.Add($"{what} lists the stock kind \"{made}\" twice");
                                break;
                            }
                        }
                    }
                }
            }

            CheckUpgrade(building._damage, BuildingDefinition.DefaultDamage, what, "damage", 1, problems);
            CheckUpgrade(building._rate, BuildingDefinition.DefaultRate, what, "rate", 0, problems);
        }

        if (kind == EXCHANGER)
        {
            var takes = building._takes;
            var taken = takes?._resource?.Trim() ?? "";
            if (takes == null) problems.Add($"{what} has no \"takes\" (for example \"takes\": {{ \"resource\": \"meat\", \"amount\": 10 }})");
            else if (problems.HasFaultAt(field + ".takes.resource") || problems.HasFaultAt(field + ".takes.amount")) { }
            else if (taken.Length == 0 || takes._level != 0) problems.Add($"{what} must take an amount of a resource kind, not a level");
            else if (!Contains(rules.Resources, taken) || string.Equals(taken, rules.LandCounter, StringComparison.Ordinal)) problems.Add($"{what} takes \"{taken}\", which is not a resource kind it can take (known kinds: {Join(Without(rules.Resources, rules.LandCounter))})");
            else if (string.Equals(taken, ContentNames.GOLD, StringComparison.Ordinal)) problems.Add($"{what} takes gold for gold; give it another kind to take");
            else if (takes._amount < 1) problems.Add($"{what} takes {takes._amount} {taken} per exchange; take at least 1");

            if (building._gives < 0 && !problems.HasFaultAt(field + ".gives")) problems.Add($"{what} gives {building._gives} gold per exchange; give at least 1 (or leave it out for {BuildingDefinition.DEFAULT_GIVES})");
        }
    }

    private static void CheckBuildingPrice(PriceFile price, string what, string which, string field, LevelRules rules, ProblemList problems, bool allowLevel)
    {
        if (problems.HasFaultAt(field + ".amount") || problems.HasFaultAt(field + ".level") || problems.HasFaultAt(field + ".resource")) return;
        var resource = price._resource?.Trim();
        if (!string.IsNullOrEmpty(resource))
        {
            if (price._level != 0) problems.Add($"the {which} price of {what} gives both a resource and a level; give one");
            else if (string.Equals(resource, rules.LandCounter, StringComparison.Ordinal)) problems.Add($"the {which} price of {what} is counted in lands; a building is paid in a resource kind");
            else if (!Contains(rules.Resources, resource)) problems.Add($"the {which} price of {what} is in \"{resource}\", which is not a resource kind (known kinds: {Join(Without(rules.Resources, rules.LandCounter))})");
            else if (price._amount < 1) problems.Add($"the {which} price of {what} needs an amount of at least 1, not {price._amount}");
        }
        else if (price._amount != 0) problems.Add($"the {which} price of {what} has an amount but no resource");
        else if (!allowLevel) problems.Add($"the {which} price of {what} must be an amount of a resource kind");
        else if (price._level < 1) problems.Add($"the {which} price of {what} names neither a resource nor a level");
    }

    private static void CheckUpgrade(UpgradeFile? upgrade, UpgradeDefinition defaults, string what, string name, int lowest, ProblemList problems)
    {
        if (upgrade == null) return;
        var u = Upgrade(upgrade, defaults);
        if (u.Starting < lowest) problems.Add($"the {name} upgrade of {what} starts at {u.Starting}; start at {lowest} or more");
        if (u.Max < u.Starting) problems.Add($"the {name} upgrade of {what} tops out at {u.Max}, below its start {u.Starting}");
        if (u.Max > 10000) problems.Add($"the {name} upgrade of {what} tops out at {u.Max}; at most 10000");
        if (u.Increase < 1) problems.Add($"the {name} upgrade of {what} rises by {u.Increase}; rise by at least 1");
        if (u.Cost < 1 || u.CostIncrease < 0) problems.Add($"the {name} upgrade of {what} costs {u.Cost} rising by {u.CostIncrease}; cost at least 1 and rise by 0 or more");
        if ((long)u.Cost + (long)u.CostIncrease * ((u.Max - u.Starting) / Math.Max(1, u.Increase) + 1) > int.MaxValue) problems.Add($"the {name} upgrade of {what} grows too dear to count");
    }

    private static UpgradeDefinition Upgrade(UpgradeFile? file, UpgradeDefinition defaults) => file == null
        ? defaults
        : new UpgradeDefinition(file._starting ?? defaults.Starting, file._max ?? defaults.Max, file._increase ?? defaults.Increase, file._cost ?? defaults.Cost, file._costIncrease ?? defaults.CostIncrease);

    private static BuildingPrice Price(PriceFile? price) =>
        price == null ? new BuildingPrice(LandPriceKind.Level, null, 1)
        : !string.IsNullOrEmpty(price._resource?.Trim()) ? new BuildingPrice(LandPriceKind.Resource, price._resource!.Trim(), price._amount)
        : new BuildingPrice(LandPriceKind.Level, null, price._level);

    // Only called on a land that passed every check.
    private static BuildingDefinition? DefineBuilding(LandFile land)
    {
        var building = land._building ?? (land._buildings is { Length: 1 } list ? list[0] : null);
        if (building == null) return null;
        var kind = building._kind!.Trim() switch
        {
            TOWER => BuildingKind.Tower,
            BLACKSMITH => BuildingKind.Blacksmith,
            _ => BuildingKind.Exchanger,
        };
        var stock = new List<StockKind>();
        foreach (var k in building._stock?._kinds ?? Array.Empty<StockKindFile?>()) stock.Add(new StockKind(k!._resource!.Trim(), k._auto));
        if (stock.Count == 0) stock.Add(new StockKind(ContentNames.GOLD, false));
        var rate = building._stock?._rate ?? 0f;
        return new BuildingDefinition(kind, Price(building._first), Price(building._second))
        {
            StockRate = rate > 0f ? rate : BuildingDefinition.DEFAULT_STOCK_RATE,
            StockKinds = stock,
            Damage = Upgrade(building._damage, BuildingDefinition.DefaultDamage),
            Rate = Upgrade(building._rate, BuildingDefinition.DefaultRate),
            Takes = building._takes?._resource?.Trim(),
            TakesAmount = building._takes?._amount ?? 0,
            Gives = building._gives > 0 ? building._gives : BuildingDefinition.DEFAULT_GIVES,
        };
    }

    private static List<string> Without(IReadOnlyCollection<string> names, string left)
    {
        var list = new List<string>(names.Count);
        foreach (var n in names)
        {
            if (!string.Equals(n, left, StringComparison.Ordinal)) list.Add(n);
        }

        return list;
    }

    private static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    // --- end buildings ---

    // A price tag shows only beside an open land, so a land cut off from the start could never be bought.
    private static void CheckConnected(LandFile?[] entries, (int Column, int Row)[] cells, int[] grid, int minC, int minR, ProblemList problems)
    {
        var reached = new bool[grid.Length];
        var queue = new Queue<(int Column, int Row)>();
        for (var i = 0; i < entries.Length; i++)
        {
            if (!entries[i]!._start) continue;
            reached[Slot(cells[i], minC, minR)] = true;
            queue.Enqueue((cells[i].Column - minC, cells[i].Row - minR));
        }

        while (queue.Count > 0)
        {
            var (c, r) = queue.Dequeue();
            for (var dc = -1; dc <= 1; dc++)
            {
                for (var dr = -1; dr <= 1; dr++)
                {
                    var nc = c + dc;
                    var nr = r + dr;
                    if (nc < 0 || nr < 0 || nc >= LevelRules.MaxColumns || nr >= LevelRules.MaxRows) continue;
                    var slot = nr * LevelRules.MaxColumns + nc;
                    if (reached[slot] || grid[slot] < 0) continue;
                    reached[slot] = true;
                    queue.Enqueue((nc, nr));
                }
            }
        }

        for (var i = 0; i < cells.Length; i++)
        {
            if (reached[Slot(cells[i], minC, minR)]) continue;
            if (problems.IsFull) problems.Skip();
            else problems.Add($"the land at {Cell(cells[i])} touches no land that leads to the starting land");
        }
    }

    // Where the file reader reports a value it could not read, so it is not complained about twice.
    private static string Field(int index, string? member = null) =>
        member == null ? string.Create(CultureInfo.InvariantCulture, $"lands[{index}]") : string.Create(CultureInfo.InvariantCulture, $"lands[{index}].{member}");

    private static int Slot((int Column, int Row) cell, int minC, int minR) => (cell.Row - minR) * LevelRules.MaxColumns + (cell.Column - minC);

    // Per-land messages are built only while they will be shown.
    private static void Add(ProblemList problems, int index, Func<int, string> message)
    {
        if (problems.IsFull) problems.Skip();
        else problems.Add(message(index));
    }

    private static bool Contains(IReadOnlyCollection<string> names, string name)
    {
        foreach (var n in names)
        {
            if (string.Equals(n, name, StringComparison.Ordinal)) return true;
        }

        return false;
    }

    private static string Join(IReadOnlyCollection<string> names) => names.Count == 0 ? "none" : string.Join(", ", names);

    private static string Cell((int Column, int Row) cell) =>
        string.Create(CultureInfo.InvariantCulture, $"({cell.Column}, {cell.Row})");
}
