namespace Holdout.Platform.Tests.Physics;

/// <summary>Writes every contact and trigger step it gets into a shared journal.</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Journal { get; set; } = [];
    public List<Contact> Contacts { get; } = [];

    protected internal override void OnContactBegin(Contact contact)
    {
        Journal.Add($"{Name}.begin:{contact.OtherObject.Name}");
        Contacts.Add(contact);
    }

    protected internal override void OnContactStay(Contact contact) => Journal.Add($"{Name}.stay:{contact.OtherObject.Name}");

    protected internal override void OnContactEnd(Contact contact) => Journal.Add($"{Name}.end:{contact.OtherObject.Name}");

    protected internal override void OnTriggerEnter(Collider other) => Journal.Add($"{Name}.enter:{other.SceneObject.Name}");

    protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{Name}.exit:{other.SceneObject.Name}");

    public int Count(string entry) => Journal.Count(s => s == entry);
}

/// <summary>Destroys its object at its first contact, whatever it touched (the platform side of DestroyOnCollision).</summary>
internal sealed class DestroyOnFirstContact : Component
{
    public int Begins { get; private set; }

    protected internal override void OnContactBegin(Contact contact)
    {
        Begins++;
        Destroy(SceneObject);
    }
}
