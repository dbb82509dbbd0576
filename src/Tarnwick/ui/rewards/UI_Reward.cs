using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A pooled widget that shows one reward of the board in the slot it is placed in.</summary>
public abstract class UI_Reward : Poolable
{
    /// <summary>Makes <paramref name="target"/> the parent and fills it.</summary>
    public virtual void Place(Transform target)
    {
        Transform.SetParent(target, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
        Transform.LocalEulerAngles = Vector3.Zero;
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>Shows <paramref name="reward"/>; <paramref name="startOpened"/> shows it open and not pressable.</summary>
    public abstract void Prepare(UI_Rewards rewards, Reward reward, bool startOpened, Action? onKeyUsed);
}

/// <summary>A reward template and the widget template that shows rewards of its kind.</summary>
public sealed class RewardAndUIGroup
{
    public RewardAndUIGroup(Reward reward, UI_Reward ui)
    {
        Reward = reward;
        UI_Reward = ui;
    }

    public Reward Reward { get; }
    public UI_Reward UI_Reward { get; }
}

/// <summary>Finds the widget for a reward by the reward's concrete kind.</summary>
public sealed class RewardVisuals
{
    internal RewardAndUIGroup[] _groups = Array.Empty<RewardAndUIGroup>();

    /// <summary>An active widget from the pool of the first group of the reward's kind, or none.</summary>
    public UI_Reward? Get(Reward reward)
    {
        var type = reward.GetType();
        for (var i = 0; i < _groups.Length; i++)
        {
            if (_groups[i].Reward.GetType() == type) return _groups[i].UI_Reward.Get<UI_Reward>(true);
        }

        Debugger.Logger<WarningLogger>().Log("UI_Reward For Reward :: " + reward.Name + " Was Not Found. Must Fix.", null);
        return null;
    }
}
