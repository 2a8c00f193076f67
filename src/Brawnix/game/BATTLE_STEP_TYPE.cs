/*
 * Integer codes compared with the game's current battle step; during a battle, lifters lift by
 * themselves only in step5.
 */
namespace Brawnix.game;

/// <summary>Battle steps; 0 means no battle.</summary>
public static class BATTLE_STEP_TYPE
{
    public const int unknown = 0;
    public const int prepare = 101;
    public const int step1 = 1;
    public const int step2 = 2;
    public const int step3 = 3;
    public const int step4 = 4;
    public const int step5 = 5;
    public const int step6 = 6;
    public const int step7 = 7;
}
