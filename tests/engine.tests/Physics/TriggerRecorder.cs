using Spherefront.Engine.Physics;

namespace Spherefront.Engine.Tests.Physics;

/// <summary>Writes every trigger and contact callback it gets as "phase:other object".</summary>
internal sealed class TriggerRecorder : ViewComponent, ITriggerHandler, IContactHandler
{
    public List<string> Log { get; } = [];
    public List<Contact> Contacts { get; } = [];

    public void OnTriggerEnter(Collider other) => Log.Add("enter:" + other.Name);
    public void OnTriggerStay(Collider other) => Log.Add("stay:" + other.Name);
    public void OnTriggerExit(Collider other) => Log.Add("exit:" + other.Name);

    public void OnContactEnter(Contact contact)
    {
        Log.Add("contact:" + contact.Other.Name);
        Contacts.Add(contact);
    }

    /// <summary>The log with runs of "stay" folded, so a test reads like the story it checks.</summary>
    public List<string> Story()
    {
        var story = new List<string>();
        foreach (var line in Log)
            if (story.Count == 0 || story[^1] != line || !line.StartsWith("stay:")) story.Add(line);
        return story;
    }
}
