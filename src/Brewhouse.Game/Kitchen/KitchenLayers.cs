namespace Brewhouse.Game.Kitchen;

/// <summary>
/// Every physics and picking layer the kitchen uses, in one place: a station that takes a number
/// another already uses would have its rays and sprays meet the other's things.
/// </summary>
public static class KitchenLayers
{
    /// <summary>The sanitation equipment: what the soap and the water collide with.</summary>
    public const int SanitationEquipment = 8;
    /// <summary>The yeast packets at the stove.</summary>
    public const int Yeast = 9;
    /// <summary>The capper at bottling, for its pick ray.</summary>
    public const int Capper = 10;
    /// <summary>The malt towers, for the pick ray.</summary>
    public const int MaltTower = 11;
    /// <summary>The glass at pouring: what the beer collides with.</summary>
    public const int Glass = 12;
    /// <summary>The cupboard's doors, for the tap that closes them.</summary>
    public const int CupboardDoor = 13;
    /// <summary>The grip volumes round the tools the player takes (seen only by the cursor's rays).</summary>
    public const int ToolGrip = 14;
    /// <summary>The counter top, wall and doors at sanitation, as the soap and the water see them.</summary>
    public const int SanitationMiss = 15;
}
