/*
 * Gathers the container identifiers as string constants, so that a registration and its lookup can
 * share one compiler-checked name. Each value comes from nameof, which makes renaming a constant
 * change its text as well. Since member names within a class must differ, no two identifiers here
 * can share the same text. The values are fixed at compile time, so they can serve as attribute
 * arguments, and an assembly that uses them keeps the old text until it is recompiled.
 */
namespace Kx.Constant;

/// <summary>
/// The identifiers under which the game layer registers and looks up its objects in its
/// dependency-injection container. Each identifier's text is its name.
/// </summary>
public class ZenId
{
    /// <summary>
    /// The pattern to follow for a new entry: nameof of the constant itself, which is legal in its
    /// own initialiser and keeps text and name equal.
    /// </summary>
    public const string InGame = nameof(InGame);
    public const string Board = nameof(Board);
    public const string Facade = nameof(Facade);
    public const string BoardEffectParent = nameof(BoardEffectParent);
    public const string MergeItemParent = nameof(MergeItemParent);
    public const string MergeItemMoveParent = nameof(MergeItemMoveParent);
    public const string TestRunnerEditMode = nameof(TestRunnerEditMode);
    public const string ButtonStack = nameof(ButtonStack);
    public const string ButtonShop = nameof(ButtonShop);
    public const string RectTransformLevel = nameof(RectTransformLevel);
    public const string RectTransformGold = nameof(RectTransformGold);
    public const string RectTransformJewel = nameof(RectTransformJewel);
    public const string RectTransformEnergy = nameof(RectTransformEnergy);
    public const string RectTransformPencil = nameof(RectTransformPencil);
    public const string RectTransformMainBoardButton = nameof(RectTransformMainBoardButton);
    /// <summary>
    /// A separate identifier from RectTransformEventBoardButtonInGame further down; the InGame
    /// ending is part of the text, so looking up one does not match the other. The quest button has
    /// the same kind of pair.
    /// </summary>
    public const string RectTransformEventBoardButton = nameof(RectTransformEventBoardButton);
    public const string RectTransformFlowerBoardButton = nameof(RectTransformFlowerBoardButton);
    public const string RectTransformLobbyButton = nameof(RectTransformLobbyButton);
    public const string RectTransformGetEffectParent = nameof(RectTransformGetEffectParent);
    public const string RectTransformOpenChest = nameof(RectTransformOpenChest);
    public const string RectTransformQuestButton = nameof(RectTransformQuestButton);
    public const string RectTransformQuestButtonInGame = nameof(RectTransformQuestButtonInGame);
    public const string RectTransformInventoryButton = nameof(RectTransformInventoryButton);
    public const string RectTransformQuestRewardCompleteButton = nameof(RectTransformQuestRewardCompleteButton);
    public const string TopUI = nameof(TopUI);
    public const string RectTransformSettingButton = nameof(RectTransformSettingButton);
    /// <summary>
    /// Spelled "Mailbox" here but "MailBox" in FriendsMailBox; the two texts differ in case as well
    /// as in prefix.
    /// </summary>
    public const string RectTransformMailboxButton = nameof(RectTransformMailboxButton);
    public const string RectTransformEventBoardButtonInGame = nameof(RectTransformEventBoardButtonInGame);
    public const string RectTransformEventCoinInGame = nameof(RectTransformEventCoinInGame);
    public const string RectTransformFriendsButton = nameof(RectTransformFriendsButton);
    /// <summary>
    /// Not every identifier carries the RectTransform prefix, so an identifier cannot be derived by
    /// adding the prefix to a short name.
    /// </summary>
    public const string FriendsSlider = nameof(FriendsSlider);
    public const string FriendsMailBox = nameof(FriendsMailBox);
    public const string RectTransformFlowerQuestButtonInGame = nameof(RectTransformFlowerQuestButtonInGame);
    public const string RectTransformHalloweenPoint = nameof(RectTransformHalloweenPoint);
    public const string RectTransformCityManEventBoardButton = nameof(RectTransformCityManEventBoardButton);
    public const string RectTransformFortressEventBoardButton = nameof(RectTransformFortressEventBoardButton);
    public const string RectTransformMirelDayEventBoardButton = nameof(RectTransformMirelDayEventBoardButton);
    public const string RectTransformSeasonXPInGame = nameof(RectTransformSeasonXPInGame);
    public const string RectTransformFlowerBoosterLobby = nameof(RectTransformFlowerBoosterLobby);
    public const string UICanvasViewPopup = nameof(UICanvasViewPopup);
    public const string RectTransformLobbyButtonLeft = nameof(RectTransformLobbyButtonLeft);
    public const string RectTransformLobbyButtonRight = nameof(RectTransformLobbyButtonRight);
    /// <summary>
    /// Differs from RectTransformLobbyButtonRight only by "Event", and has no left-hand counterpart
    /// in this list.
    /// </summary>
    public const string RectTransformEventLobbyButtonRight = nameof(RectTransformEventLobbyButtonRight);
    public const string RectTransformFlowerBoardQuestPeriodicalPassPoint = nameof(RectTransformFlowerBoardQuestPeriodicalPassPoint);
    public const string RectTransformInGameHalloweenCalendar = nameof(RectTransformInGameHalloweenCalendar);
    public const string RectTransformEventLobbyExit = nameof(RectTransformEventLobbyExit);
    public const string ShowAppearEffectSummerMansion = nameof(ShowAppearEffectSummerMansion);

    /// <summary>
    /// The class has no instance state, and the constants are reached through the type name, so
    /// reading them needs no instance.
    /// </summary>
    public ZenId()
    {
    }
}
