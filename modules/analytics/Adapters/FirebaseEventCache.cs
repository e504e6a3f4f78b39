namespace Ovlan.Analytics;

/// <summary>A Firebase event held until the dependency check has finished.</summary>
internal readonly record struct FirebaseEventCache(string eventName, FirebaseParameter[] parameters);
