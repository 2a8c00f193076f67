/*
 * Holds the string ids that callers hand to QXEventDispatcher when they subscribe to or raise an
 * event. Publisher and subscriber share no other link, so both must use the same constant; an id
 * typed by hand compiles even when it matches nothing. Each value repeats its constant's own name,
 * which keeps the ids distinct and readable in logs, and a new entry must keep that uniqueness or
 * two events would share one id. The ids say nothing about the payload: that travels as a plain
 * object, and each handler has to know what type its event carries.
 */
namespace Brawnix.core;

/// <summary>Every event name of the game's bus.</summary>
public static class EventName
{
    /// <summary>
    /// Being const, the value is compiled into the code that uses it, so after changing an id every
    /// assembly that refers to it must be rebuilt, or the two sides would use different strings.
    /// </summary>
    public const string ADV_CLICK_SUC = "ADV_CLICK_SUC";

    public const string ADV_CLOSE_NATIVE_BANNER = "ADV_CLOSE_NATIVE_BANNER";

    public const string ADV_SHOW_FAIL = "ADV_SHOW_FAIL";

    public const string ADV_SHOW_SUC = "ADV_SHOW_SUC";

    public const string CFG_LOAD_FINISH = "CFG_LOAD_FINISH";

    public const string ENERGY_INFINITE = "ENERGY_INFINITE";

    public const string GAME_STAGE_REFRESH = "GAME_STAGE_REFRESH";

    public const string ITEM_CHANGE = "ITEM_CHANGE";

    public const string MSG_AVATAR_HEIGHT_CHANGED = "MSG_AVATAR_HEIGHT_CHANGED";

    public const string MSG_AVATAR_ID_CHANGED = "MSG_AVATAR_ID_CHANGED";

    public const string MSG_AVATAR_LIFTING_ONCE = "MSG_AVATAR_LIFTING_ONCE";

    public const string MSG_BATTLE_READY_COMPLETED = "MSG_BATTLE_READY_COMPLETED";

    public const string MSG_CLOSE_PREVIEW_BATTLE = "MSG_CLOSE_PREVIEW_BATTLE";

    public const string MSG_DESTROY_STAGE_BASE = "MSG_DESTROY_STAGE_BASE";

    public const string MSG_ENEMY_AVATAR_HEIGHT_CHANGED = "MSG_ENEMY_AVATAR_HEIGHT_CHANGED";

    public const string MSG_GUIDE_EVENT = "MSG_GUIDE_EVENT";

    public const string MSG_LIFTING_INCOME_LEVEL_CHANGE = "MSG_LIFTING_INCOME_LEVEL_CHANGE";

    public const string MSG_LIFTING_ITEM_LEVEL_CHANGE = "MSG_LIFTING_ITEM_LEVEL_CHANGE";

    public const string MSG_LIFTING_OFFLINE_LEVEL_CHANGE = "MSG_LIFTING_OFFLINE_LEVEL_CHANGE";

    public const string MSG_LIFTING_SPEED_LEVEL_CHANGE = "MSG_LIFTING_SPEED_LEVEL_CHANGE";

    public const string MSG_MUSCLE_EXCHANGE_TO_MONEY = "MSG_MUSCLE_EXCHANGE_TO_MONEY";

    public const string MSG_ON_ANIMATOR_STATE_EXIT = "MSG_ON_ANIMATOR_STATE_EXIT";

    public const string MSG_ON_CLICK_COLLIDER_DOWN = "MSG_ON_CLICK_COLLIDER_DOWN";

    public const string MSG_ON_CLICK_COLLIDER_UP = "MSG_ON_CLICK_COLLIDER_UP";

    public const string MSG_ON_TOUCH_BATTLE = "MSG_ON_TOUCH_BATTLE";

    public const string MSG_OPEN_PANEL = "MSG_OPEN_PANEL";

    public const string MSG_PAUSE_STAGE = "MSG_PAUSE_STAGE";

    public const string MSG_PLAYER_DO_LIFTING_CLICK = "MSG_PLAYER_DO_LIFTING_CLICK";

    public const string MSG_RECEIVE_MONEY = "MSG_RECEIVE_MONEY";

    public const string MSG_REFRESH_MAIN_SHARE_VIDEO_STATUS = "MSG_REFRESH_MAIN_SHARE_VIDEO_STATUS";

    public const string MSG_RESUME_STAGE = "MSG_RESUME_STAGE";

    public const string MSG_START_BATTLE = "MSG_START_BATTLE";

    public const string MSG_SWITCH_MODE_TO_TREADMILL = "MSG_SWITCH_MODE_TO_TREADMILL";

    public const string MSG_TEST_CAMERA_TO_SCREEN = "MSG_TEST_CAMERA_TO_SCREEN";

    public const string MSG_TOUCH_FULL_EVENT_MOVED = "MSG_TOUCH_FULL_EVENT_MOVED";

    public const string MSG_TOUCH_FULL_EVENT_START = "MSG_TOUCH_FULL_EVENT_START";

    public const string NATIVE_ADV_LOADED = "NATIVE_ADV_LOADED";

    public const string PLAYER_ITEM_MONEY_CHANGED = "PLAYER_ITEM_MONEY_CHANGED";

    public const string RES_LOAD_END = "RES_LOAD_END";

    public const string RES_LOAD_PROGRESS = "RES_LOAD_PROGRESS";

    public const string RES_LOAD_START = "RES_LOAD_START";

    public const string SDK_COP_CHANGED = "SDK_COP_CHANGED";

    public const string SDK_GET_SHORTCUT_STATE_SUC = "SDK_GET_SHORTCUT_STATE_SUC";

    public const string SDK_INSTALL_SHORTCUT_SUC = "SDK_INSTALL_SHORTCUT_SUC";

    public const string SDK_JUMP_GAME_REWARD = "SDK_JUMP_GAME_REWARD";

    public const string SDK_JUMP_GAME_SUC = "SDK_JUMP_GAME_SUC";

    public const string SDK_OPEN_JUMP_RESULT = "SDK_OPEN_JUMP_RESULT";

    public const string SDK_PAY_GOODS_SUC = "SDK_PAY_GOODS_SUC";

    public const string SDK_SHARE_FAIL = "SDK_SHARE_FAIL";

    public const string SDK_SHARE_SUC = "SDK_SHARE_SUC";

    public const string SDK_USE_CDK_SUC = "SDK_USE_CDK_SUC";

    public const string SDK_VIDEO_SHARE_FAIL = "SDK_VIDEO_SHARE_FAIL";

    public const string SDK_VIDEO_SHARE_SUC = "SDK_VIDEO_SHARE_SUC";

    public const string SDK_VIDEO_VISIBLE = "SDK_VIDEO_VISIBLE";

    /// <summary>
    /// Not interchangeable with ENERGY_INFINITE: the two strings differ, so they are separate ids
    /// on the bus.
    /// </summary>
    public const string START_ENERGY_INFINITE = "START_ENERGY_INFINITE";

    public const string UI_PANEL_CLOSED = "UI_PANEL_CLOSED";

    public const string UI_SHOW_TIP = "UI_SHOW_TIP";

    public const string VIDEO_RECORDER_STATUS_CHANGED = "VIDEO_RECORDER_STATUS_CHANGED";

    /// <summary>
    /// Main raises this with a null payload once the player's avatar stands on the ready stage, and
    /// also after the last failed load attempt, so start-up goes on either way. SceneSplash answers
    /// by running SceneMain. It is raised through DispatchEventImm, so that handler has finished
    /// before Main's load callback returns.
    /// </summary>
    public const string WAIT_LOADING_CLOSE = "WAIT_LOADING_CLOSE";
}
