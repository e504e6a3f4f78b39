using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Ovlan.UIGoodies.UIGradient.topLeftColor", Justification = "camelCase name of the module's data model")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Ovlan.UIGoodies.UIGradient.topRightColor", Justification = "camelCase name of the module's data model")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Ovlan.UIGoodies.UIGradient.bottomLeftColor", Justification = "camelCase name of the module's data model")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Ovlan.UIGoodies.UIGradient.bottomRightColor", Justification = "camelCase name of the module's data model")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Ovlan.UIGoodies.RectTransformScaler.scale", Justification = "camelCase name of the module's data model")]
