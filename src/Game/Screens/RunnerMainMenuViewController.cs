using Inkguard.Engine.Composition;
using Inkguard.Engine.Reactive;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Screens;

/// <summary>
/// What the tap menu says and what a tap does, by stage. Each show locks the menu for a moment, so a
/// tap meant for the game that just ended does not also start the next run.
/// </summary>
public sealed class RunnerMainMenuViewController : UiController<RunnerMainMenuView>, IUiInitializable
{
    /// <summary>How long taps are ignored after each show, in seconds.</summary>
    public const float LockSeconds = 0.65f;

    public const string StartText = "TAP TO START";
    public const string FailTitle = "FAIL";
    public const string RetryText = "TAP TO RETRY";
    public const string SuccessTitle = "SUCCESS";
    public const string NextText = "TAP TO GO NEXT";

    private readonly GameContext _gameContext;
    private bool _isLocked;

    public RunnerMainMenuViewController(GameContext gameContext)
    {
        _gameContext = gameContext;
    }

    public bool IsLocked => _isLocked;

    public void Initialize() => View.OnPointerDownAction = OnTap;

    protected override void OnShow()
    {
        _isLocked = true;
        // Each show starts its own timer and none cancels another: the first one to fire unlocks.
        View.Runtime.Reactive().After(LockSeconds, View.GameObject, () => _isLocked = false);
        switch (_gameContext.GameStage.CurrentStage)
        {
            case EGameStage.GameStart:
                SetTexts("", StartText);
                break;
            case EGameStage.GameOver:
                SetTexts(FailTitle, RetryText);
                break;
            case EGameStage.LevelCompleted:
                SetTexts(SuccessTitle, NextText);
                break;
        }
    }

    private void SetTexts(string title, string subtitle)
    {
        if (View.Title is { } t) t.Value = title;
        if (View.Subtitle is { } s) s.Value = subtitle;
    }

    /// <summary>A tap on the menu: the next stage, unless locked or the stage has moved on already.</summary>
    public void OnTap()
    {
        if (_isLocked) return;
        var next = _gameContext.GameStage.CurrentStage switch
        {
            EGameStage.GameStart => EGameStage.Play,
            EGameStage.GameOver => EGameStage.Restart,
            EGameStage.LevelCompleted => EGameStage.LoadNextLevel,
            _ => EGameStage.Empty,
        };
        if (next == EGameStage.Empty) return;
        View.Runtime.Module<GameCues>().Raise(EGameCue.MenuClick);
        _gameContext.GameStage.ChangeStage(next, 0);
    }
}
