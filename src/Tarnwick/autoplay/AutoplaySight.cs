using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// What the bot sees in the frame it decides: the hero, the map as the planner's grid, the lands
/// and the prices by cell, and the fences. It is refilled every frame from the game and only read
/// by the goals; the per-map parts (grid size, portal, fences) are measured once per map. All
/// buffers are made once, so seeing allocates nothing.
/// </summary>
public sealed class AutoplaySight
{
    private readonly Land?[] _lands = new Land?[AutoplayPlanner.MaxCells];
    private readonly ResourceType?[] _need = new ResourceType?[AutoplayPlanner.MaxCells];
    private readonly Acquirable?[] _price = new Acquirable?[AutoplayPlanner.MaxCells];
    private readonly List<Fence> _fences = new();
    private readonly List<Initializable> _buildings = new();
    private readonly List<int> _buildingCells = new();
    private readonly List<Exchanger?> _exchangers = new();
    private readonly List<Blacksmith?> _smiths = new();
    private readonly List<Gun?> _guns = new();
    private readonly List<Upgrades?> _shops = new();
    private Map? _measured;
    private int _portalCell = -1;
    private float _minX;
    private float _minZ;

    public AutoplayPlanner Planner { get; } = new();

    public Character? Hero { get; private set; }

    public Vector3 HeroPosition { get; private set; }

    public Map? Map { get; private set; }

    /// <summary>Game time of the frame, in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>The fences of the map, where zombies stop and the hero strikes them.</summary>
    public IReadOnlyList<Fence> Fences => _fences;

    /// <summary>The buildings of the map, each on the land of <see cref="BuildingCell"/>.</summary>
    public IReadOnlyList<Initializable> Buildings => _buildings;

    /// <summary>The grid cell of the land the building at <paramref name="i"/> of <see cref="Buildings"/> stands on.</summary>
    public int BuildingCell(int i) => _buildingCells[i];

    /// <summary>The exchanger of the building at <paramref name="i"/>, or null when it is another kind.</summary>
    public Exchanger? ExchangerOf(int i) => _exchangers[i];

    /// <summary>The hero's blacksmith of the building at <paramref name="i"/>, or null when it is another kind.</summary>
    public Blacksmith? SmithOf(int i) => _smiths[i];

    /// <summary>The stock of the tower at <paramref name="i"/>, or null when it is another kind.</summary>
    public ResourceAccumulator? StockOf(int i) => _guns[i]?.Accumulator;

    /// <summary>
    /// While the map's tutorial waits for its building, that building: no zombie comes before it
    /// opens, so it is bought before anything else is spent. Null once it has opened, or with no tutorial.
    /// </summary>
    public Initializable? TutorialBuilding => _tutorial is { Completed: false } tutorial ? tutorial.Building : null;

    private Tutorial? _tutorial;
    /// <summary>The upgrade shop of the building at <paramref name="i"/>, or null when it is another kind.</summary>
    public Upgrades? ShopOf(int i) => _shops[i];

    /// <summary>The weapon upgrade window (shared by blacksmiths and the towers' anvils), or null.</summary>
    public UI_Blacksmith? Window { get; private set; }

    /// <summary>The shop window, or null.</summary>
    public UI_Upgrades? ShopWindow { get; private set; }

    /// <summary>The land standing on a cell of the grid, or null.</summary>
    public Land? LandAt(int cell) => cell < 0 || cell >= _lands.Length ? null : _lands[cell];

    /// <summary>The resource a shown price on that cell asks for and the balance does not cover, or null.</summary>
    public ResourceType? Need(int cell) => cell < 0 || cell >= _need.Length ? null : _need[cell];

    /// <summary>Reads the frame: the hero where it stands, each land open, payable, short or out of reach.</summary>
    public void See(Character hero, Map map, double time)
    {
        Hero = hero;
        Map = map;
        Time = time;
        HeroPosition = hero.Transform.Position;
        if (!ReferenceEquals(map, _measured)) Measure(map);
        var planner = Planner;
        var lands = map.Lands;
        for (var i = 0; i < lands.Count; i++)
        {
            if (lands[i] is not Land land) continue;
            Cell(land.Transform.Position, out var column, out var row);
            var index = planner.Index(column, row);
            if (index < 0) continue;
            _lands[index] = land;
            _need[index] = null;
            _price[index] = null;
            var portal = index == _portalCell;
            if (land.Available)
            {
                planner.SetCell(column, row, AutoplayCell.Open, false, portal);
                continue;
            }

            var shown = Price(land, out var price);
            if (shown) _price[index] = price;
            var payable = shown && price!.Resource!.Balance >= price.Current;
            if (shown && !payable) _need[index] = price!.Resource!.Get();
            planner.SetCell(column, row, AutoplayCell.Locked, payable, portal, shown && !payable);
        }
    }

    /// <summary>
    /// The price a building asks now, paid in a resource, with something left to pay, its land
    /// open; false when it is complete, behind a threshold, or its land still locked.
    /// </summary>
    public bool BuildingPrice(int i, out Acquirable price)
    {
        price = null!;
        var building = _buildings[i];
        if (building.Unlocked || !building.IsAlive) return false;
        if (Planner.Kind(_buildingCells[i]) != AutoplayCell.Open) return false;
        if (building.States?.Current is not PayingPhaseState phase) return false;
        if (phase.Acquirable is not Acquirable acquirable || acquirable.Resource == null || acquirable.Current <= 0) return false;
        price = acquirable;
        return true;
    }

    /// <summary>What the shown prices of lands and buildings still ask of <paramref name="resource"/> in all.</summary>
    public int Demand(ResourceType? resource)
    {
        if (resource == null) return 0;
        var total = 0;
        var count = Planner.Columns * Planner.Rows;
        for (var i = 0; i < count; i++)
        {
            var price = _price[i];
            if (price != null && ReferenceEquals(price.Resource!.Get(), resource)) total += price.Current;
        }

        for (var i = 0; i < _buildings.Count; i++)
        {
            if (BuildingPrice(i, out var price) && ReferenceEquals(price.Resource!.Get(), resource)) total += price.Current;
        }

        return total;
    }

    /// <summary>
    /// The smallest amount the balances lack for a shown price of a land or a building, with the
    /// resource lacked; false when every shown price is covered.
    /// </summary>
    public bool SmallestShortfall(out int shortfall, out ResourceType? need)
    {
        shortfall = int.MaxValue;
        need = null;
        var count = Planner.Columns * Planner.Rows;
        for (var i = 0; i < count; i++)
        {
            var price = _price[i];
            if (price == null || _need[i] == null) continue;
            var lack = price.Current - price.Resource!.Balance;
            if (lack <= 0 || lack >= shortfall) continue;
            shortfall = lack;
            need = _need[i];
        }

        for (var i = 0; i < _buildings.Count; i++)
        {
            if (!BuildingPrice(i, out var price)) continue;
            var lack = price.Current - price.Resource!.Balance;
            if (lack <= 0 || lack >= shortfall) continue;
            shortfall = lack;
            need = price.Resource.Get();
        }

        return need != null;
    }

    /// <summary>Play stopped or the map went: nothing is seen until the next frame of play.</summary>
    public void Forget()
    {
        Hero = null;
        Map = null;
        // What was measured of the map goes too: it is measured again for the next one, and held
        // here it would keep the finished level's whole map alive.
        _measured = null;
        Unmeasure();
    }

    // Everything taken from a measured map.
    private void Unmeasure()
    {
        Array.Clear(_lands);
        Array.Clear(_need);
        Array.Clear(_price);
        _fences.Clear();
        _buildings.Clear();
        _buildingCells.Clear();
        _exchangers.Clear();
        _smiths.Clear();
        _guns.Clear();
        _shops.Clear();
    }

    private void Measure(Map map)
    {
        _measured = map;
        Unmeasure();
        map.SceneObject.GetComponentsInChildren(false, _fences);
        map.SceneObject.GetComponentsInChildren(true, _buildings);
        _tutorial = map.SceneObject.GetComponent<Tutorial>();
        Window ??= Engine.CurrentOrNull?.Scene.FindByName(BlacksmithWindowRecipe.NAME)?.GetComponent<UI_Blacksmith>();
        ShopWindow ??= Engine.CurrentOrNull?.Scene.FindByName(ShopWindowRecipe.NAME)?.GetComponent<UI_Upgrades>();
        var lands = map.Lands;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (var i = 0; i < lands.Count; i++)
        {
            if (lands[i] is not Land land) continue;
            var p = land.Transform.Position;
            minX = MathF.Min(minX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Z);
        }

        _portalCell = -1;
        if (minX > maxX)
        {
            Planner.Reset(0, 0, Vector3.Zero, Land.SIZE);
            return;
        }

        _minX = minX;
        _minZ = minZ;
        var columns = (int)MathF.Round((maxX - minX) / Land.SIZE) + 1;
        var rows = (int)MathF.Round((maxZ - minZ) / Land.SIZE) + 1;
        Planner.Reset(columns, rows, new Vector3(minX, 0f, minZ), Land.SIZE);
        var portal = map.SceneObject.GetComponentInChildren<Portal>(true);
        _portalCell = portal == null ? -1 : Planner.CellAt(portal.Transform.Position);
        for (var i = 0; i < _buildings.Count; i++)
        {
            var building = _buildings[i];
            _buildingCells.Add(Planner.CellAt(building.Transform.Position - BuildingRecipe.Corner));
            // What the bot does there is its kind's row; a building of no kind in the table is only bought.
            var use = BuildingKinds.Of(building)?.Use;
            _exchangers.Add(use == BuildingUse.Trade ? building.GetComponentInChildren<Exchanger>(true) : null);
            _smiths.Add(use == BuildingUse.UpgradeWeapon ? building.GetComponentInChildren<Blacksmith>(true) : null);
            _guns.Add(use == BuildingUse.CollectStock ? building.GetComponentInChildren<Gun>(true) : null);
            _shops.Add(use == BuildingUse.BuyMultipliers ? building.GetComponentInChildren<Upgrades>(true) : null);
        }
    }

    private void Cell(Vector3 position, out int column, out int row)
    {
        column = (int)MathF.Round((position.X - _minX) / Land.SIZE);
        row = (int)MathF.Round((position.Z - _minZ) / Land.SIZE);
    }

    // A price paid in a resource (not a threshold), shown beside an open land, with something left to pay.
    private static bool Price(Land land, out Acquirable? price)
    {
        price = null;
        if (land.Neighbours == null || !land.Neighbours.Available()) return false;
        if (land._lockedState?.Acquirable is not Acquirable acquirable) return false;
        if (acquirable.Resource == null || acquirable.Current <= 0) return false;
        price = acquirable;
        return true;
    }
}
