using Curbside.Game.Content.Kit;
using Curbside.Platform.Audio;
using Curbside.Platform.Navigation;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.Gameplay;

/// <summary>
/// The clients of the city: a fixed set of looks in a fixed order. Every pickup point and every drop-off point
/// holds one copy of each look in this order, so the client who boards at a pickup is the one who gets out at the
/// drop-off (both lists are indexed by the contract's client index).
/// </summary>
public static class ClientRoster
{
    /// <summary>Looks in roster order; the last one is never drawn, so it only pads the list.</summary>
    public static readonly PersonOptions[] Looks =
    [
        new() { Gender = PersonGender.Male, Body = PersonBodyType.Average, Skin = new(0.86f, 0.68f, 0.55f), Shirt = new(0.15f, 0.35f, 0.7f), Legs = new(0.2f, 0.2f, 0.25f), Hair = new(0.2f, 0.13f, 0.08f), LongHair = false },
        new() { Gender = PersonGender.Female, Body = PersonBodyType.Slim, Skin = new(0.62f, 0.44f, 0.32f), Shirt = new(0.85f, 0.25f, 0.35f), Legs = new(0.15f, 0.15f, 0.2f), Hair = new(0.08f, 0.06f, 0.05f), LongHair = true },
        new() { Gender = PersonGender.Male, Body = PersonBodyType.Heavy, Skin = new(0.45f, 0.3f, 0.22f), Shirt = new(0.2f, 0.55f, 0.3f), Legs = new(0.35f, 0.3f, 0.25f), Hair = new(0.1f, 0.08f, 0.06f), LongHair = false },
        new() { Gender = PersonGender.Female, Body = PersonBodyType.Tall, Skin = new(0.93f, 0.78f, 0.66f), Shirt = new(0.95f, 0.75f, 0.2f), Legs = new(0.25f, 0.25f, 0.45f), Hair = new(0.75f, 0.55f, 0.25f), LongHair = true, Skirt = true },
        new() { Gender = PersonGender.Male, Body = PersonBodyType.Short, Skin = new(0.8f, 0.6f, 0.45f), Shirt = new(0.5f, 0.5f, 0.55f), Legs = new(0.1f, 0.1f, 0.12f) },
    ];

    public static readonly string[] ClientNames =
    [
        "Amira Haddad", "Ben Okafor", "Chloe Martin", "Dev Patel", "Elena Rossi", "Frank Novak", "Grace Kim",
        "Hugo Lambert", "Isla Byrne", "Jonas Berg", "Keiko Tanaka", "Luis Ortega", "Maya Cohen", "Nils Sorensen",
        "Olivia Grant", "Pavel Ivanov", "Quinn Walsh", "Rosa Delgado", "Sam Whitaker", "Tara Singh", "(unused)",
    ];

    /// <summary>Builds one copy of every look under <paramref name="parent"/>, each hidden, with its agent and voice child.</summary>
    public static List<GameObject> BuildModels(GameObject parent, AudioClip greeting, AudioClip greetingFemale, AudioMixer mixer)
    {
        var models = new List<GameObject>(Looks.Length);
        foreach (var look in Looks)
        {
            var person = PersonBuilder.Build(look);
            person.Transform.SetParent(parent.Transform, worldPositionStays: false);
            var agent = person.AddComponent<NavMeshAgent>();
            agent.AreaMask = NavAreas.AllAreas;
            agent.Speed = 1.5f;
            agent.AngularSpeed = 360f;
            agent.Acceleration = 6f;
            agent.StoppingDistance = 0f;
            agent.Radius = 0.3f;
            agent.Height = 1.8f;
            // The greeting source must be the model's third child.
            while (person.Transform.ChildCount < 2) _ = new GameObject("Part", person);
            var voice = new GameObject("Voice", person).AddComponent<AudioSource>();
            voice.Clip = look.Gender == PersonGender.Male ? greeting : greetingFemale;
            voice.Spatial = true;
            voice.MinDistance = 4f;
            voice.MaxDistance = 60f;
            voice.OutputGroup = mixer.InGame;
            person.SetActive(false);
            models.Add(person);
        }
        return models;
    }
}
