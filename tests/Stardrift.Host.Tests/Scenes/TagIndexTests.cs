using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Scenes;

/// <summary>
/// The tag look-ups and the world's object list keep creation order through destroys and tag changes anywhere in
/// the lists: at the front, in the middle, at the end, and of an object older than the others of its new tag.
/// </summary>
public class TagIndexTests
{
    /// <summary>
    /// Objects a to e are made in that order with the tags given, then each step runs: "destroy x", "retag x T",
    /// "hide x" (deactivates it), or "frame" (steps the world, so destroyed objects leave).
    /// </summary>
    [Theory]
    [InlineData("Enemy Enemy Enemy Rock Enemy", "destroy a; frame", "Enemy=b,c,e Rock=d all=b,c,d,e")]
    [InlineData("Enemy Enemy Enemy Rock Enemy", "destroy c; frame", "Enemy=a,b,e Rock=d all=a,b,d,e")]
    [InlineData("Enemy Enemy Enemy Rock Enemy", "destroy e; frame", "Enemy=a,b,c Rock=d all=a,b,c,d")]
    [InlineData("Enemy Enemy Enemy Rock Enemy", "destroy a; destroy b; destroy c; destroy e; frame", "Enemy= Rock=d all=d")]
    [InlineData("Rock Enemy Enemy Rock Enemy", "retag a Enemy", "Enemy=a,b,c,e Rock=d all=a,b,c,d,e")]
    [InlineData("Enemy Enemy Rock Enemy Enemy", "retag c Enemy; retag b Rock", "Enemy=a,c,d,e Rock=b all=a,b,c,d,e")]
    [InlineData("Enemy Enemy Enemy Enemy Enemy", "retag e Rock; retag e Enemy", "Enemy=a,b,c,d,e Rock= all=a,b,c,d,e")]
    [InlineData("Enemy Enemy Enemy Enemy Enemy", "retag a Rock; retag c Rock; destroy a; frame", "Enemy=b,d,e Rock=c all=b,c,d,e")]
    [InlineData("Enemy Enemy Enemy Enemy Enemy", "destroy b; frame; retag b Rock", "Enemy=a,c,d,e Rock= all=a,c,d,e")]
    [InlineData("Enemy Enemy Enemy Enemy Enemy", "hide a; destroy b", "Enemy=c,d,e first=b Rock= all=a,b,c,d,e")]
    [InlineData("Untagged Enemy Untagged Untagged Enemy", "destroy c; frame", "Enemy=b,e Untagged=a,d all=a,b,d,e")]
    public void Tag_look_ups_and_the_object_list_keep_creation_order(string tags, string steps, string expected)
    {
        using var world = TestWorld.Create();
        var made = new Dictionary<string, SceneObject>();
        var tagOf = tags.Split(' ');
        for (int i = 0; i < tagOf.Length; i++)
        {
            string name = ((char)('a' + i)).ToString();
            var b = world.Object(name);
            if (tagOf[i] != "Untagged") b.Tag(tagOf[i]);
            made[name] = b.Object;
        }
        foreach (var step in steps.Split("; "))
        {
            var w = step.Split(' ');
            switch (w[0])
            {
                case "destroy": world.Registry.Destroy(made[w[1]], 0f, 0); break;
                case "retag": made[w[1]].Tag = w[2]; break;
                case "hide": made[w[1]].SetActive(false); break;
                case "frame": world.Run(1); break;
            }
        }

        foreach (var part in expected.Split(' '))
        {
            var (key, value) = (part[..part.IndexOf('=')], part[(part.IndexOf('=') + 1)..]);
            var names = value.Length == 0 ? [] : value.Split(',');
            if (key == "all")
            {
                Assert.Equal(names, world.Objects.Select(o => o.Name));
                continue;
            }
            if (key == "first")
            {
                // The destroyed object is still there until the frame ends, and still counts as the first.
                Assert.Equal(names[0], world.FindWithTag("Enemy")?.Name);
                continue;
            }
            var found = new List<SceneObject>();
            world.FindAllWithTag(key, found);
            var alive = found.Where(o => !o.IsDestroyed).Select(o => o.Name).ToArray();
            Assert.Equal(names, alive);
            Assert.Equal(names.Length, world.CountWithTag(key));
            Assert.Equal(found.FirstOrDefault()?.Name, world.FindWithTag(key)?.Name);
        }
    }
}
