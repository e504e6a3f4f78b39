using System.Diagnostics.CodeAnalysis;

// Members of the game's data model whose camelCase (or m_) names are kept as the game's code and content know
// them; everything else follows the naming rules of .editorconfig.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Game.Presentation.PreFightPlayButton.canStartGame", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Game.Presentation.PreFightPlayButton.alreadyPressed", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Game.Presentation.HelpMessage.messageIsVisible", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Game.Presentation.InputArea.lastFrameDelta", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Game.Presentation.InputArea.lastFrameIsPressed", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Game.Presentation.InputArea.lastFrameGesture", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Game.Presentation.InputArea.isPressed", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Game.Presentation.InvisibleUI.m_isInvisible", Justification = "data-model name")]
