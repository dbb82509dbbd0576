using System.Globalization;

namespace Tarnwick;

/// <summary>
/// Every key the game keeps in the preference store, and the helpers that compose the keys
/// built from parts. Owners read and write their values; this class only names them.
/// </summary>
public static class SaveKeys
{
    // Level flow.
    public const string CURRENT_LEVEL_NUMBER = "CurrentLevelNumber";
    public const int CURRENT_LEVEL_NUMBER_DEFAULT = 1;

    /// <summary>A stored level number above this is corrupt (it would take lifetimes to reach); it is read as this.</summary>
    public const int CURRENT_LEVEL_NUMBER_MAX = 1_000_000;

    /// <summary>
    /// Text: the level drawn for the current level number once the ordered list is exhausted, as
    /// the level number, a colon and the level's identity (its file), e.g. "6:levels/02-orchard.json".
    /// Absent while the levels are played in list order. Kept by the level wipe only while it
    /// belongs to the current level number.
    /// </summary>
    public const string CURRENT_LEVEL_CHOICE = "CurrentLevelChoice";

    // Pieces of composed keys.
    public const string LAND_PREFIX = "_Land_";
    public const string STATE_SUFFIX = "_State";

    // Saveable state names; also the suffixes of the price keys.
    public const string LAND_LOCKED_STATE = "_Land_Locked_State";
    public const string LAND_UNLOCKED_STATE = "_Land_Unlocked_State";
    public const string DEFAULT_ACQUIRABLE = "_DefaultAcquirable";
    public const string STAGES_ACQUIRABLE = "_StagesAcquirable";
    public const string STAGES_UNLOCKED = "_StagesUnlocked";

    // Weapons and experience.
    public const string CHARACTER_WEAPON = "Character_Weapon";
    public const string GUN_WEAPON = "_Gun_Weapon";
    public const string ACCUMULATION = "_Accumulation";
    public const string CHARACTER_EXPERIENCE = "Character_Experience";

    // Resources and currencies.
    public const string RESOURCE_PREFIX = "Resource-";
    public const string GEMS = "Currency";
    public const string KEYS = "Currency_Keys";

    // Chest rewards.
    public const string REWARD_INDEX = "RewardIndex";
    public const string GEM_REWARD_AMOUNT = "GemRewardAmount";
    public const string GEM_REWARD_OPENED = "GemRewardOpened";
    public const string CHEST_AD_SEEN = "ChestAdSeen";

    // Skins.
    public const string UNLOCKED_SKIN_PREFIX = "Unlocked_Skin-";
    public const string EQUIPED_SKIN_PREFIX = "Equiped_Skin-";

    // Settings.
    public const string HAPTICS_ENABLED = "HapticsEnabled";
    public const bool HAPTICS_ENABLED_DEFAULT = true;
    public const string VOLUME_MUTED = "Volume_Muted";
    public const bool VOLUME_MUTED_DEFAULT = false;
    public const string MUSIC_ENABLED = "Music_Enabled";
    public const bool MUSIC_ENABLED_DEFAULT = true;

    /// <summary>Text: the two-letter language the player chose in the settings; absent for the device's.</summary>
    public const string LANGUAGE = "Language";
    public const string FTUR_TUTORIAL = "FTUR_Tutorial";
    public const bool FTUR_TUTORIAL_DEFAULT = false;

    /// <summary>"_Land_" + the grid index, e.g. "_Land_12".</summary>
    public static string LandPath(int index) => LAND_PREFIX + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Land path + "_State": the name of the land's current state.</summary>
    public static string LandState(string landPath) => landPath + STATE_SUFFIX;

    /// <summary>Land path + "_Land_Locked_State": what is left to pay to open the land.</summary>
    public static string LandPrice(string landPath) => landPath + LAND_LOCKED_STATE;

    /// <summary>Land path + building name + "_State": the name of the building's current state.</summary>
    public static string BuildingState(string landPath, string buildingName) => landPath + buildingName + STATE_SUFFIX;

    /// <summary>Land path + "_DefaultAcquirable": what is left of a building's first price.</summary>
    public static string BuildingFirstPrice(string landPath) => landPath + DEFAULT_ACQUIRABLE;

    /// <summary>Land path + "_StagesAcquirable": what is left of a building's staged price.</summary>
    public static string BuildingStagedPrice(string landPath) => landPath + STAGES_ACQUIRABLE;

    /// <summary>Land path + "_Gun_Weapon": a tower gun's weapon record.</summary>
    public static string GunWeapon(string landPath) => landPath + GUN_WEAPON;

    /// <summary>Land path + "_Gun_Weapon" + "_Accumulation": the gun's accumulated amount.</summary>
    public static string GunAccumulation(string landPath) => landPath + GUN_WEAPON + ACCUMULATION;

    /// <summary>
    /// A store's counter <paramref name="index"/>: path + "_Accumulation" for the first counter,
    /// with the index appended for every later one ("_Accumulation1", "_Accumulation2", ...).
    /// </summary>
    public static string Accumulation(string path, int index) =>
        index <= 0 ? path + ACCUMULATION : path + ACCUMULATION + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Resource-" + the resource's name: its balance.</summary>
    public static string Resource(string resourceName) => RESOURCE_PREFIX + resourceName;

    /// <summary>"RewardIndex" + slot: the reward template shown in that chest slot.</summary>
    public static string RewardIndex(int slot) => REWARD_INDEX + slot.ToString(CultureInfo.InvariantCulture);

    /// <summary>"GemRewardAmount" + template number.</summary>
    public static string GemRewardAmount(int template) => GEM_REWARD_AMOUNT + template.ToString(CultureInfo.InvariantCulture);

    /// <summary>"GemRewardOpened" + template number.</summary>
    public static string GemRewardOpened(int template) => GEM_REWARD_OPENED + template.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Unlocked_Skin-" + the skin's name.</summary>
    public static string UnlockedSkin(string skinName) => UNLOCKED_SKIN_PREFIX + skinName;

    /// <summary>"Equiped_Skin-" + the skin's name.</summary>
    public static string EquipedSkin(string skinName) => EQUIPED_SKIN_PREFIX + skinName;

    /// <summary>Every fixed (not composed) key, for checks that keys do not collide.</summary>
    public static IReadOnlyList<string> FixedKeys { get; } = new[]
    {
        CURRENT_LEVEL_NUMBER, CURRENT_LEVEL_CHOICE, CHARACTER_WEAPON, CHARACTER_EXPERIENCE, GEMS, KEYS, CHEST_AD_SEEN,
        HAPTICS_ENABLED, VOLUME_MUTED, MUSIC_ENABLED, LANGUAGE, FTUR_TUTORIAL,
    };
}
