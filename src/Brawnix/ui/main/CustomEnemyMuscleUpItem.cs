namespace Brawnix.ui.main;

/// <summary>A floating "+N" of the enemy's lifts ("ui://main/CustomEnemyMuscleUpItem").</summary>
public sealed class CustomEnemyMuscleUpItem : CustomComponent
{
    public const string URL = "ui://main/CustomEnemyMuscleUpItem";

    public override string getSourceName() => URL;
}
