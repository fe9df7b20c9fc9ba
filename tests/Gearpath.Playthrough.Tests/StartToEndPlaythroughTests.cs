using System.Text.Json;
using Gearpath.Game.Flow;
using Gearpath.Platform.Ads;
using Gearpath.Platform.Core;
using Gearpath.Platform.Services;

namespace Gearpath.Playthrough.Tests;

/// <summary>
/// The whole game as a player meets it, from an empty save: the tutorial, the 21 routed levels in order to the
/// end of the router's cycle, then the bonus level from the menu, each level through its start screen, tap to
/// play and the win screen's Next, with the ads a player sees closed by their close button. The save file is
/// checked after every level, key by key; once more the same run with the game restarted from that file after
/// every level.
/// </summary>
public sealed class StartToEndPlaythroughTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("gearpath-run-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void OneRunFromAnEmptySavePlaysTheTutorialEveryRoutedLevelAndTheBonusLevel()
    {
        using var run = new Run(Path.Combine(_folder.FullName, "prefs.json"), restartAfterEachLevel: false);

        run.PlayAll();

        AssertTheAdsShownAsTheRulesSay(run);
    }

    [Fact]
    public void ProgressSurvivesARestartFromTheSaveFileAfterEveryLevel()
    {
        using var run = new Run(Path.Combine(_folder.FullName, "prefs.json"), restartAfterEachLevel: true);

        run.PlayAll();

        AssertTheAdsShownAsTheRulesSay(run);
    }

    private static void AssertTheAdsShownAsTheRulesSay(Run run)
    {
        // Every interstitial asked for under the gate was shown and closed: the wins from level index 2 on, the
        // win at index 1 followed at once by Next (the request falls due in level index 2), the loss at index 2
        // and its Restart. The tutorial's request found the index still 0, and every other moment was under 2.
        Assert.Equal(19 + 1 + 2, run.Count("Showing interstitial ad."));
        Assert.Equal(0, run.Count("Interstitial ad is not ready yet."));
        Assert.Equal(run.Count("Showing interstitial ad."), run.Count("Interstitial ad full screen content closed."));
        // The only app-open ad is the one the return to the foreground showed: a start-up at level index 4 or more
        // asks for one, but a fresh start has none loaded yet when it asks.
        Assert.Equal(1, run.Count("Showing App Open Ad..."));
        Assert.Equal(1, run.Count("App Open Ad closed"));
        Assert.Equal(1, run.Count("Rewarded ad full screen content closed."));
    }

    /// <summary>One player's run on one save file, and what that file must hold.</summary>
    private sealed class Run(string saveFile, bool restartAfterEachLevel) : IDisposable
    {
        /// <summary>Longer than a win's or a loss's delayed interstitial request takes to fall due.</summary>
        private const float ResultScreenSeconds = 3f;

        private const float TutorialAdSeconds = 90f;
        private const float SkipButtonSeconds = 90f;

        private readonly Dictionary<string, int> _expected = new(StringComparer.Ordinal);
        private readonly List<string> _log = [];
        private Playthrough _game = null!;

        public int Count(string line) => _log.Count(entry => entry == line) + _game.Host.Log.Count(entry => entry == line);

        public void Dispose() => _game.Dispose();

        public void PlayAll()
        {
            _game = Launch();
            Assert.Equal(SceneNames.Demo, _game.Scene);
            Assert.False(File.Exists(saveFile));

            var tutorialTap = StartLevel(SceneNames.Demo);
            LevelSolutions.Win(_game);
            // The tutorial's own interstitial falls due on the win screen, with the level index still 0.
            _game.Host.StepSeconds(tutorialTap + TutorialAdSeconds + 1f - _game.Engine.Time.Time);
            Assert.False(_game.Ad.IsShowing);
            ClickNext();
            _expected[PrefKeys.DemoSet] = PrefKeys.DemoDone;
            LevelDone();

            for (var index = 0; index <= MyManager.LastLevelIndex; index++)
            {
                PlayRoutedLevel(index);
                if (index == MyManager.LastLevelIndex)
                {
                    // The last level done, the router clears every level flag and starts over.
                    for (var i = 0; i <= MyManager.LastLevelIndex; i++)
                    {
                        _expected[PrefKeys.LevelDone(i)] = 0;
                    }
                }
                else
                {
                    _expected[PrefKeys.LevelDone(index)] = 1;
                }
                LevelDone();
                if (index == 4)
                {
                    ReturnToTheForeground();
                }
            }
            Assert.Equal(SceneNames.RoutedLevel(0), _game.Scene);

            SkipTheLevelForARewardedAd();
            PlayTheBonusLevelFromTheMenu();
        }

        private Playthrough Launch() => new(tutorialDone: false, saveFile: saveFile, adsAnswer: true);

        /// <summary>Checks the scene on its start screen and taps to play; returns the game time of the tap.</summary>
        private float StartLevel(string scene)
        {
            Assert.Equal(scene, _game.Scene);
            Assert.True(_game.Manager.MainCanvas!.ActiveSelf, $"{scene} opened without its start screen.");
            Assert.False(_game.Manager.WinCanvas!.ActiveSelf);
            Assert.False(_game.Manager.GameOverCanvas!.ActiveSelf);
            _game.TapToPlay();
            Assert.True(_game.Manager.IsStart, $"The tap did not start {scene}.");
            return _game.Engine.Time.Time;
        }

        private void PlayRoutedLevel(int index)
        {
            var scene = SceneNames.RoutedLevel(index);
            StartLevel(scene);
            Assert.Equal(index, _game.Manager.CurrentScene);
            if (index == 2)
            {
                // Lost once to the hammer and played again from Restart, as a player would.
                LevelSolutions.Lose(_game, "Hammer");
                CloseTheAdThatFallsDue(AdFormat.Interstitial);
                _game.ClickDrawn(GameOverButton("Restart"));
                CloseTheAdThatFallsDue(AdFormat.Interstitial);
                StartLevel(scene);
            }
            LevelSolutions.Win(_game);
            if (index == 1)
            {
                // Next at once: the win's interstitial falls due in the next level, whose index passes the gate.
                ClickNext();
                CloseTheAdThatFallsDue(AdFormat.Interstitial);
                return;
            }
            _game.Host.StepSeconds(ResultScreenSeconds);
            if (index >= 2)
            {
                Assert.Equal(AdFormat.Interstitial, _game.Ad.Format);
                _game.CloseAd();
            }
            Assert.False(_game.Ad.IsShowing);
            ClickNext();
        }

        /// <summary>
        /// In the first level of the new cycle the skip-level button comes up after 90 s; its rewarded ad, closed
        /// after its countdown, grants the skip: the level is marked done and the next one loads.
        /// </summary>
        private void SkipTheLevelForARewardedAd()
        {
            StartLevel(SceneNames.RoutedLevel(0));
            var skip = _game.Manager.Skip_Lvl!;
            Assert.False(skip.ActiveInHierarchy);
            _game.WaitUntil(() => skip.ActiveInHierarchy, SkipButtonSeconds, "the skip-level button");
            _game.ClickDrawn(skip);
            _game.Host.Step();
            Assert.Equal(AdFormat.Rewarded, _game.Ad.Format);
            Assert.False(_game.Ad.CanClose);
            Assert.Equal(PrefKeys.SkipLevelReward, SavedValues()[PrefKeys.AdShow]);
            var routings = _game.Host.Log.Count(line => line == "1");

            _game.WaitUntil(() => _game.Ad.CanClose, AdOverlay.RewardedCountdownSeconds + 1f, "the rewarded ad's countdown");
            _game.CloseAd();
            _game.WaitUntil(() => _game.Scene == SceneNames.RoutedLevel(1), 1f, "the skip to load the next level");
            _game.Host.Step();

            Assert.Equal(1, _game.Manager.CurrentScene);
            // The reward routed once.
            Assert.Equal(routings + 1, _game.Host.Log.Count(line => line == "1"));
            // Skipped while playing, the next level still opens on its start screen and waits for the tap.
            Assert.False(_game.Manager.IsStart);
            _expected[PrefKeys.LevelDone(0)] = 1;
            _expected[PrefKeys.AdShow] = 0;
            LevelDone();
        }

        /// <summary>Home from the level's HUD, the menu's last level button, and the bonus level won and passed by Next.</summary>
        private void PlayTheBonusLevelFromTheMenu()
        {
            var routedIndex = _game.Manager.CurrentScene;
            StartLevel(SceneNames.RoutedLevel(routedIndex));
            _game.ClickDrawn(LevelManager.insta!.Transform.Find("LevelHud/Buttons/Home")!.GameObject);
            _game.Host.Step();
            Assert.Equal(SceneNames.Main, _game.Scene);
            var menu = _game.Engine.FindObjectOfType<GameManager>()!;
            Assert.True(Playthrough.IsInFront(menu._Level_Screen!));
            _game.Host.StepSeconds(1.1f);
            _game.ClickDrawn(menu._Level_Screen!.Transform.Find("Levels/22")!.GameObject);
            _game.Host.Step();

            StartLevel("Puzzle_22");
            LevelSolutions.Win(_game);
            _game.Host.StepSeconds(ResultScreenSeconds);
            Assert.False(_game.Ad.IsShowing);
            ClickNext();

            // A level started from the menu leaves the router's index alone, so Next marks the router's level done.
            Assert.Equal(SceneNames.RoutedLevel(routedIndex + 1), _game.Scene);
            _expected[PrefKeys.LevelDone(routedIndex)] = 1;
            _expected[PrefKeys.LevelBack] = 0;
            AssertSaved();
        }

        /// <summary>The app goes to the background and comes back: the app-open ad loaded at start shows, and is closed.</summary>
        private void ReturnToTheForeground()
        {
            var notifier = _game.Engine.RequireSystem<AppStateNotifier>();
            notifier.Report(AppState.Background);
            notifier.Report(AppState.Foreground);
            CloseTheAdThatFallsDue(AdFormat.AppOpen);
        }

        private void CloseTheAdThatFallsDue(AdFormat format)
        {
            _game.WaitUntil(() => _game.Ad.IsShowing, ResultScreenSeconds, $"the {format} ad");
            Assert.Equal(format, _game.Ad.Format);
            _game.CloseAd();
            Assert.False(_game.Ad.IsShowing);
        }

        private GameObject GameOverButton(string name) => _game.Manager.GameOverCanvas!.Transform.Find("Panel/" + name)!.GameObject;

        private void ClickNext()
        {
            _game.ClickDrawn(_game.Manager.WinCanvas!.Transform.Find("Panel/Next")!.GameObject);
            _game.Host.Step(2);
        }

        /// <summary>Checks the save file, then, in the restarting run, starts the game afresh on it.</summary>
        private void LevelDone()
        {
            AssertSaved();
            if (!restartAfterEachLevel)
            {
                return;
            }
            var scene = _game.Scene;
            var index = _game.Manager.CurrentScene;
            _log.AddRange(_game.Host.Log);
            _game.Dispose();
            _game = Launch();
            Assert.Equal(scene, _game.Scene);
            Assert.Equal(index, _game.Manager.CurrentScene);
            Assert.False(_game.Ad.IsShowing);
        }

        private void AssertSaved() => Assert.Equal(_expected.OrderBy(pair => pair.Key, StringComparer.Ordinal), SavedValues().OrderBy(pair => pair.Key, StringComparer.Ordinal));

        private Dictionary<string, int> SavedValues() =>
            JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(saveFile)) ?? [];
    }
}
