using System.Diagnostics.CodeAnalysis;

// Members of the game's data model whose camelCase (or m_) names are kept as the game's code and content know
// them; everything else follows the naming rules of .editorconfig.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Game.Common.Services.m_instances", Justification = "data-model name")]
