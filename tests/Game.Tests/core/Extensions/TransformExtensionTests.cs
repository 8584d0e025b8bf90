/*
 * Builds small scene trees and checks the transform helpers that name, index, relayer and empty
 * them. The tests parent objects through Child, call the helper and inspect the resulting paths,
 * dictionary, layers or child counts. The constructor prepares a host, and the removal test makes
 * its own so that it has one to step.
 */
using Engine.Scene;
using Extensions;

namespace Game.Tests.core.Extensions;

[Collection(HostCollection.Name)]
public class TransformExtensionTests
{
    public TransformExtensionTests() => KernelTestHost.Create();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        return obj;
    }

    [Fact]
    public void Full_path_strips_clone_marks_from_ancestors_only()
    {
        var root = new SceneObject("Root");
        var chunk = Child(root, "Chunk(Clone)(Clone)");
        var enemy = Child(chunk, "Enemy");
        var level = new SceneObject("Level(Clone)");
        var clone = Child(level, "Enemy(Clone)");

        Assert.Equal("Root", root.Transform.GetFullPath());
        Assert.Equal("Root/Chunk/Enemy", enemy.Transform.GetFullPath());
        // Ancestors lose their clone marks, even repeated ones, but the object asked about keeps
        // its own name: Level(Clone) becomes Level while Enemy(Clone) stays.
        Assert.Equal("Level/Enemy(Clone)", clone.Transform.GetFullPath());
        Assert.Equal("Root/Chunk(Clone)(Clone)", chunk.Transform.GetFullPath());
    }

    [Fact]
    public void Fill_children_names_takes_the_shallowest_object_and_keeps_existing_keys()
    {
        // Root -> A -> Shared (grandchild, created first), Root -> Shared (child, created later)
        var root = new SceneObject("Root");
        var a = Child(root, "A");
        var grandchild = Child(a, "Shared");
        var child = Child(root, "Shared");
        var other = new SceneObject("Elsewhere");
        // The key A is taken beforehand by an unrelated transform, so an overwrite by Root's child
        // A would show.
        var names = new Dictionary<string, Transform> { ["A"] = other.Transform };

        root.Transform.FillChildrenNames(names);

        Assert.Same(child.Transform, names["Shared"]);
        Assert.NotSame(grandchild.Transform, names["Shared"]);
        Assert.Same(other.Transform, names["A"]);
        Assert.Same(root.Transform, names["Root"]);
        // The keys are A, Root and Shared: the starting transform is indexed too, and the second
        // Shared adds no key.
        Assert.Equal(3, names.Count);
    }

    [Fact]
    public void Layers_reach_every_descendant_and_a_missing_object_is_ignored()
    {
        var root = new SceneObject("Root");
        var a = Child(root, "A");
        var b = Child(a, "B");
        var c = Child(root, "C");

        root.Transform.SetLayer(12);
        Assert.All(new[] { root, a, b, c }, o => Assert.Equal(12, o.Layer));

        // Starts at a, so a and b change while the parent and the sibling c keep 12.
        HierarchyUtils.SetLayerRecursively(a, 5);
        Assert.Equal(new[] { 12, 5, 5, 12 }, new[] { root, a, b, c }.Select(o => o.Layer));

        // Passes when a null object is ignored without an exception.
        HierarchyUtils.SetLayerRecursively(null, 3);
    }

    [Fact]
    public void Removed_children_stay_listed_until_the_frame_ends_unless_removed_immediately()
    {
        var (host, _) = KernelTestHost.Create();
        var deferred = new SceneObject("Deferred");
        Child(deferred, "X");
        Child(deferred, "Y");
        var immediate = new SceneObject("Immediate");
        var gone = Child(immediate, "Z");

        deferred.Transform.RemoveChildren();
        immediate.Transform.RemoveChildrenImmediate();

        // Deferred removal leaves both children counted until the host steps a frame, so code that
        // counts right after it still sees them. Immediate removal has emptied the parent and
        // destroyed the child on return.
        Assert.Equal(2, deferred.Transform.ChildCount);
        Assert.Equal(0, immediate.Transform.ChildCount);
        Assert.True(gone.IsDestroyed);

        host.Step(1f / 60f);
        Assert.Equal(0, deferred.Transform.ChildCount);
    }
}
