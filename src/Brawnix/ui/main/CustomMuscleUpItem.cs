namespace Brawnix.ui.main;

/// <summary>A floating "+N" of the player's lifts ("ui://main/CustomMuscleUpItem"); the main screen moves it.</summary>
public sealed class CustomMuscleUpItem : CustomComponent
{
    public const string URL = "ui://main/CustomMuscleUpItem";

    public override string getSourceName() => URL;
}
