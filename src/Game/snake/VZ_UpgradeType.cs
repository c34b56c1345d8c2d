namespace Game.Snake;

/// <summary>The three snake upgrades.</summary>
public enum VZ_UpgradeType
{
    StartSize = 0,
    MaxSize = 1,
    Income = 2,
}
