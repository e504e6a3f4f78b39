using System.Diagnostics.CodeAnalysis;

// The settings record's properties are the camelCase keys of its JSON file.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Spherefront.Services.LocalServicesSettings", Justification = "JSON keys")]
