using System.Diagnostics.CodeAnalysis;

// Names the game's design fixes, kept although they break the naming rules in .editorconfig: other
// parts of the game, the level files and the save file refer to them by these names.
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Name fixed by the game's design", Scope = "member", Target = "~F:GameCore.Clicker.MergeUI.animate")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Name fixed by the game's design", Scope = "member", Target = "~P:GameCore.Upgrades.UpgradeBaseWithText.fromValue")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Name fixed by the game's design", Scope = "member", Target = "~P:GameCore.Feedback.HapticController.useHaptics")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Name fixed by the game's design", Scope = "member", Target = "~P:GameCore.Audio.SoundController.isSoundEnabled")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Name fixed by the game's design", Scope = "member", Target = "~P:TarnwickGames.LevelSystem.LevelManager.playableSceneIndexes")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Name fixed by the game's design", Scope = "member", Target = "~P:TarnwickGames.LevelSystem.LevelManager.tutorialSceneIndexes")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Name fixed by the game's design", Scope = "member", Target = "~P:TarnwickGames.LevelSystem.LevelManager.currentLevelIndex")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Name fixed by the game's design", Scope = "member", Target = "~M:TarnwickGames.Utils.PoolBase`1.InitPool(`0,System.Int32)")]
[assembly: SuppressMessage("Naming", "CA1707", Justification = "Name fixed by the game's design", Scope = "member", Target = "~M:TarnwickGames.Utils.PoolBase`1.InitPool(`0,System.Int32)")]
// The design gives each component its switch as a property of its own; the value behind it is the one shared switch.
[assembly: SuppressMessage("Performance", "CA1822", Justification = "Member of the component by the game's design", Scope = "member", Target = "~P:GameCore.Feedback.HapticController.useHaptics")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "Member of the component by the game's design", Scope = "member", Target = "~P:GameCore.Audio.SoundController.isSoundEnabled")]
