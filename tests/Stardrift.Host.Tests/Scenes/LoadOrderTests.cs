using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Scenes;

/// <summary>
/// Behaviours load in creation order, whenever their objects become active: inside a build that is still going on,
/// from another behaviour's on load, after a switch off and on again, or under a parent that is switched on.
/// </summary>
public class LoadOrderTests
{
    private sealed class Loader : Behaviour
    {
        public List<string> Log = null!;
        public Dictionary<string, SceneObject> Objects = null!;
        public string? Activates;

        protected internal override void OnLoad()
        {
            Log.Add(Object.Name);
            if (Activates != null) Objects[Activates].SetActive(true);
        }
    }

    /// <summary>
    /// Steps: "+A" makes an active object A with a loader, "+A-" an inactive one, "+A/P" one under P, "+A>X" one whose
    /// loader switches X on as it loads (X made before it or later in the same build); "on:A" and "off:A" switch A;
    /// "[" and "]" begin and end a build (a template's or a scene's), inside which loading waits for the end.
    /// </summary>
    [Theory]
    [InlineData("+A- +B +C- on:C on:A", "B C A")]
    [InlineData("[ +A- +B +C- on:C on:A ]", "A B C")]
    [InlineData("[ +A off:A +B on:A ]", "A B")]
    [InlineData("+X- [ +Y>X +Z ] +W", "Y Z X W")]
    [InlineData("[ +Y>Z +Z- +W ]", "Y Z W")]
    [InlineData("+P- +C/P +D/C on:P", "P C D")]
    [InlineData("[ +P- +C/P +Q on:P ]", "P C Q")]
    [InlineData("+A- +B- off:A on:B on:A", "B A")]
    public void Behaviours_load_in_creation_order_as_their_objects_become_active(string steps, string loads)
    {
        using var world = TestWorld.Create();
        var log = new List<string>();
        var objects = new Dictionary<string, SceneObject>();
        foreach (var step in steps.Split(' '))
        {
            if (step == "[") world.Loads.BeginDefer();
            else if (step == "]") world.Loads.EndDefer();
            else if (step.StartsWith("on:", StringComparison.Ordinal)) objects[step[3..]].SetActive(true);
            else if (step.StartsWith("off:", StringComparison.Ordinal)) objects[step[4..]].SetActive(false);
            else
            {
                string name = step[1..2];
                var b = world.Object(name);
                objects[name] = b.Object;
                if (step.Contains('-')) b.Active(false);
                if (step.Contains('/')) b.Parent(objects[step[(step.IndexOf('/') + 1)..]]);
                string? activates = step.Contains('>') ? step[(step.IndexOf('>') + 1)..] : null;
                b.With<Loader>(l =>
                {
                    l.Log = log;
                    l.Objects = objects;
                    l.Activates = activates;
                });
            }
        }

        Assert.Equal(loads, string.Join(' ', log));
    }
}
