namespace Ovlan.Analytics;

/// <summary>The Firebase Analytics client as the module uses it.</summary>
public interface IFirebaseClient
{
    /// <summary>Checks and fixes the client's dependencies in the background; the task may complete on any thread.</summary>
    Task<EFirebaseDependencyStatus> CheckAndFixDependenciesAsync();
    void LogEvent(string name, FirebaseParameter[] parameters);
}
