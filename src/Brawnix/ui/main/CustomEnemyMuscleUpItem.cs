using Brawnix.Engine.UI;

namespace Brawnix.ui.main;

/// <summary>A floating "+N" of the enemy's lifts ("ui://main/CustomEnemyMuscleUpItem").</summary>
public sealed class CustomEnemyMuscleUpItem : GComponent
{
    public const string URL = "ui://main/CustomEnemyMuscleUpItem";
}
