using System.Diagnostics.CodeAnalysis;

// Members of the game's data model whose camelCase (or m_) names are kept as the game's code and content know
// them; everything else follows the naming rules of .editorconfig.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Game.Simulation.GameSimulation.startPaused", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Game.Simulation.GameSimulation.showHelpMessages", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Game.Simulation.CEventQueue`1.events", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Game.Simulation.CHealth.percentage", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Game.Simulation.CSceneObject.transform", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Game.Simulation.EcsEntityLink.entity", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Game.Simulation.IPreFightPlayButtonView.canStartGame", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Game.Simulation.IInputAreaView.lastFrameDelta", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Game.Simulation.IHelpMessageView.messageIsVisible", Justification = "data-model name")]
