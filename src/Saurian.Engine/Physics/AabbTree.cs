/*
 * Finds the colliders near a ray or box without testing each one, by keeping their padded bounds
 * as leaves of a binary tree whose inner nodes enclose both children. Create returns an id that
 * the caller keeps for Move and Destroy. Nodes live in one array and are linked by index, with
 * unused ones chained into a free list. InsertLeaf and RemoveLeaf relink nodes, then Refit walks
 * to the root, rotating through Balance and renewing boxes and heights. Raycast and Query walk
 * down with a shared stack and hand leaves to a visitor.
 */
using System.Numerics;

namespace Saurian.Engine;

/// <summary>
/// Implemented by structs passed by reference, so what a visitor stores is still in the caller's
/// copy afterwards. A negative return value ends the search.
/// </summary>
internal interface ITreeRayVisitor
{
    /// <summary>Tests one leaf; returns the (possibly shortened) ray length to keep searching.</summary>
    float Visit(Collider c, float maxT);
}

internal interface ITreeBoxVisitor
{
    /// <summary>
    /// Called for padded boxes that overlap, so the collider's real bounds may still lie outside
    /// the queried box.
    /// </summary>
    void Visit(Collider c);
}

/// <summary>
/// Dynamic bounding-volume tree over collider bounds. Leaves carry a margin, so small moves do not
/// touch the tree; inserts pick the cheapest sibling by surface area and rotations keep it balanced.
/// </summary>
internal sealed class AabbTree
{
    struct Node
    {
        public Vector3 min, max;
        /// <summary>
        /// In a free node, parent holds the index of the next free node (-1 at the end) and height
        /// is -1. A leaf has height 0.
        /// </summary>
        public int parent, child1, child2, height;
        public bool IsLeaf => child1 < 0;
    }

    Node[] nodes = new Node[64];
    /// <summary>
    /// Parallel to nodes and resized with it; only leaves have a collider here.
    /// </summary>
    Collider?[] items = new Collider?[64];
    /// <summary>
    /// nodeCount includes inner nodes, while Count has leaves only: 3 leaves take 5 nodes.
    /// </summary>
    int root = -1, freeList = -1, nodeCount;
    /// <summary>
    /// Shared by Raycast and Query, so a visitor must not start another search on the same tree: it
    /// would overwrite entries still waiting here.
    /// </summary>
    int[] stack = new int[64];

    public int Count { get; private set; }

    public AabbTree() => LinkFree(0);

    /// <summary>
    /// Chains the nodes from `from` to the end of the array. It replaces the list head, so it may
    /// run only while the free list is empty.
    /// </summary>
    void LinkFree(int from)
    {
        for (int i = from; i < nodes.Length - 1; i++) { nodes[i].parent = i + 1; nodes[i].height = -1; }
        nodes[^1].parent = -1;
        nodes[^1].height = -1;
        freeList = from;
    }

    int Allocate()
    {
        if (freeList < 0)
        {
            int old = nodes.Length;
            // Resizing replaces the array, so a `ref` into nodes taken before Allocate would point
            // at the old copy. Callers hold indices across this call.
            Array.Resize(ref nodes, old * 2);
            Array.Resize(ref items, old * 2);
            LinkFree(old);
        }
        int id = freeList;
        freeList = nodes[id].parent;
        nodes[id] = new Node { parent = -1, child1 = -1, child2 = -1, height = 0 };
        items[id] = null;
        nodeCount++;
        return id;
    }

    void Free(int id)
    {
        nodes[id].parent = freeList;
        nodes[id].height = -1;
        items[id] = null;
        freeList = id;
        nodeCount--;
    }

    static float Margin(Vector3 min, Vector3 max)
    {
        var e = max - min;
        // A tenth of the longest side, kept between 0.1 and 1: a side of 4 gives 0.4, 0.5 gives
        // 0.1 and 20 gives 1.
        return Math.Clamp(0.1f * MathF.Max(e.X, MathF.Max(e.Y, e.Z)), 0.1f, 1f);
    }

    public int Create(Vector3 min, Vector3 max, Collider c)
    {
        int id = Allocate();
        var m = new Vector3(Margin(min, max));
        nodes[id].min = min - m;
        nodes[id].max = max + m;
        items[id] = c;
        InsertLeaf(id);
        Count++;
        return id;
    }

    public void Destroy(int id)
    {
        // Must come before Free, which overwrites the parent link that RemoveLeaf follows.
        RemoveLeaf(id);
        Free(id);
        Count--;
    }

    /// <summary>Updates a leaf; only re-inserts when the tight box left the padded one.</summary>
    public void Move(int id, Vector3 min, Vector3 max)
    {
        ref var n = ref nodes[id];
        if (n.min.X <= min.X && n.min.Y <= min.Y && n.min.Z <= min.Z && n.max.X >= max.X && n.max.Y >= max.Y && n.max.Z >= max.Z)
        {
            // still inside; but a leaf that shrank a lot would stay fat forever, so refit when it is far too loose
            var fat = n.max - n.min;
            // A fresh leaf is two margins wider than its box; up to four are accepted. A unit cube
            // may keep a box of up to 1.4 per side, so its fresh 1.2 stays, while 4.8 left over
            // from a cube of side 4 is refitted.
            var tight = max - min + new Vector3(4f * Margin(min, max));
            if (fat.X <= tight.X && fat.Y <= tight.Y && fat.Z <= tight.Z) return;
        }
        // The leaf is unlinked but not freed, so its id stays valid for the caller.
        RemoveLeaf(id);
        var m = new Vector3(Margin(min, max));
        nodes[id].min = min - m;
        nodes[id].max = max + m;
        InsertLeaf(id);
    }

    static float Area(Vector3 min, Vector3 max)
    {
        var e = max - min;
        return 2f * (e.X * e.Y + e.Y * e.Z + e.Z * e.X);
    }

    void InsertLeaf(int leaf)
    {
        if (root < 0)
        {
            root = leaf;
            nodes[leaf].parent = -1;
            return;
        }
        var lmin = nodes[leaf].min;
        var lmax = nodes[leaf].max;
        int index = root;
        while (!nodes[index].IsLeaf)
        {
            int c1 = nodes[index].child1, c2 = nodes[index].child2;
            float area = Area(nodes[index].min, nodes[index].max);
            float combined = Area(Vector3.Min(nodes[index].min, lmin), Vector3.Max(nodes[index].max, lmax));
            // Cost of stopping here: a new parent around this node and the leaf. The factor 2 is
            // applied to both sides of the comparison.
            float cost = 2f * combined;
            // Going deeper enlarges this node too, so that growth is added to the cost of either
            // child.
            float inherit = 2f * (combined - area);
            float cost1 = ChildCost(c1, lmin, lmax) + inherit;
            float cost2 = ChildCost(c2, lmin, lmax) + inherit;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }

        int sibling = index;
        int oldParent = nodes[sibling].parent;
        // The leaf and the chosen sibling become children of a new node that takes the sibling's
        // old place, so each inner node has exactly two children.
        int newParent = Allocate();
        nodes[newParent].parent = oldParent;
        nodes[newParent].min = Vector3.Min(lmin, nodes[sibling].min);
        nodes[newParent].max = Vector3.Max(lmax, nodes[sibling].max);
        nodes[newParent].height = nodes[sibling].height + 1;
        nodes[newParent].child1 = sibling;
        nodes[newParent].child2 = leaf;
        nodes[sibling].parent = newParent;
        nodes[leaf].parent = newParent;
        if (oldParent >= 0)
        {
            if (nodes[oldParent].child1 == sibling) nodes[oldParent].child1 = newParent;
            else nodes[oldParent].child2 = newParent;
        }
        else root = newParent;

        Refit(nodes[leaf].parent);
    }

    float ChildCost(int c, Vector3 lmin, Vector3 lmax)
    {
        float a = Area(Vector3.Min(nodes[c].min, lmin), Vector3.Max(nodes[c].max, lmax));
        // Pairing with a leaf creates a whole new box, so its full area counts; an inner node
        // already exists, so only its growth does.
        return nodes[c].IsLeaf ? a : a - Area(nodes[c].min, nodes[c].max);
    }

    void Refit(int index)
    {
        while (index >= 0)
        {
            // Works from the bottom up, so both children already have their final heights when
            // they are compared. A rotation puts another node in this place, and the walk goes on
            // from that one.
            index = Balance(index);
            int c1 = nodes[index].child1, c2 = nodes[index].child2;
            nodes[index].height = 1 + Math.Max(nodes[c1].height, nodes[c2].height);
            nodes[index].min = Vector3.Min(nodes[c1].min, nodes[c2].min);
            nodes[index].max = Vector3.Max(nodes[c1].max, nodes[c2].max);
            index = nodes[index].parent;
        }
    }

    void RemoveLeaf(int leaf)
    {
        if (leaf == root) { root = -1; return; }
        int parent = nodes[leaf].parent;
        int grand = nodes[parent].parent;
        // The parent would be left with one child, so it is dropped and the sibling moves up into
        // its place. The sibling's own box does not change; only the nodes above need a refit.
        int sibling = nodes[parent].child1 == leaf ? nodes[parent].child2 : nodes[parent].child1;
        if (grand >= 0)
        {
            if (nodes[grand].child1 == parent) nodes[grand].child1 = sibling;
            else nodes[grand].child2 = sibling;
            nodes[sibling].parent = grand;
            Free(parent);
            Refit(grand);
        }
        else
        {
            root = sibling;
            nodes[sibling].parent = -1;
            Free(parent);
        }
        nodes[leaf].parent = -1;
    }

    /// <summary>Rotates the subtree at iA up if one side is two levels deeper; returns the new subtree root.</summary>
    int Balance(int iA)
    {
        ref var A = ref nodes[iA];
        if (A.IsLeaf || A.height < 2) return iA;
        int iB = A.child1, iC = A.child2;
        // Heights may differ by one. A side that is two deeper has a height of at least 2, so it
        // is an inner node with the two children Rotate needs.
        int balance = nodes[iC].height - nodes[iB].height;
        if (balance > 1) return Rotate(iA, iC, true);
        if (balance < -1) return Rotate(iA, iB, false);
        return iA;
    }

    // Promotes the deep child `up` over iA; `upWasChild2` tells which slot `up` had.
    int Rotate(int iA, int up, bool upWasChild2)
    {
        int iF = nodes[up].child1, iG = nodes[up].child2;
        nodes[up].child1 = iA;
        nodes[up].parent = nodes[iA].parent;
        nodes[iA].parent = up;
        int p = nodes[up].parent;
        if (p >= 0)
        {
            if (nodes[p].child1 == iA) nodes[p].child1 = up;
            else nodes[p].child2 = up;
        }
        else root = up;

        // keep the taller grandchild under `up`, give the shorter to iA
        int keep = iF, give = iG;
        // Example: iA has children of height 0 and 2, and the deep one has children of height 1
        // and 0. Keeping the 1 and giving away the 0 makes iA height 1 and `up` height 2, where
        // the subtree was 3 before.
        if (nodes[iF].height < nodes[iG].height) { keep = iG; give = iF; }
        nodes[up].child2 = keep;
        if (upWasChild2) nodes[iA].child2 = give; else nodes[iA].child1 = give;
        nodes[give].parent = iA;

        int a1 = nodes[iA].child1, a2 = nodes[iA].child2;
        // iA is now below `up`, so its box and height must be renewed first; those of `up` are
        // built from them.
        nodes[iA].min = Vector3.Min(nodes[a1].min, nodes[a2].min);
        nodes[iA].max = Vector3.Max(nodes[a1].max, nodes[a2].max);
        nodes[iA].height = 1 + Math.Max(nodes[a1].height, nodes[a2].height);
        nodes[up].min = Vector3.Min(nodes[iA].min, nodes[keep].min);
        nodes[up].max = Vector3.Max(nodes[iA].max, nodes[keep].max);
        nodes[up].height = 1 + Math.Max(nodes[iA].height, nodes[keep].height);
        return up;
    }

    void Push(ref int sp, int v)
    {
        if (sp == stack.Length) Array.Resize(ref stack, stack.Length * 2);
        stack[sp++] = v;
    }

    /// <summary>
    /// Visits leaves whose (inflated) box the ray crosses within the current length, nearer subtrees first,
    /// so a hit found early cuts off everything behind it.
    /// </summary>
    public void Raycast<T>(Vector3 o, Vector3 d, float maxT, float inflate, ref T visitor) where T : struct, ITreeRayVisitor
    {
        if (root < 0) return;
        var inv = new Vector3(Inv(d.X), Inv(d.Y), Inv(d.Z));
        var pad = new Vector3(inflate);
        if (!Geo.RayAabbEntry(o, inv, nodes[root].min - pad, nodes[root].max + pad, maxT, out float t0)) return;
        // Query grows the stack alone, so the distances may have fallen behind and are brought to
        // the same length here.
        if (entry.Length < stack.Length) Array.Resize(ref entry, stack.Length);
        int sp = 0;
        Push(ref sp, root, t0);
        while (sp > 0)
        {
            --sp;
            // The length may have shrunk since this node was pushed; if the ray enters it beyond
            // the nearest hit, the whole subtree is skipped.
            if (entry[sp] > maxT) continue;
            int id = stack[sp];
            ref var n = ref nodes[id];
            if (n.IsLeaf)
            {
                maxT = visitor.Visit(items[id]!, maxT);
                if (maxT < 0f) return;
                continue;
            }
            int c1 = n.child1, c2 = n.child2;
            bool h1 = Geo.RayAabbEntry(o, inv, nodes[c1].min - pad, nodes[c1].max + pad, maxT, out float e1);
            bool h2 = Geo.RayAabbEntry(o, inv, nodes[c2].min - pad, nodes[c2].max + pad, maxT, out float e2);
            if (h1 && h2)
            {
                // The last node pushed is popped first, so the nearer child goes on top.
                if (e1 <= e2) { Push(ref sp, c2, e2); Push(ref sp, c1, e1); }
                else { Push(ref sp, c1, e1); Push(ref sp, c2, e2); }
            }
            else if (h1) Push(ref sp, c1, e1);
            else if (h2) Push(ref sp, c2, e2);
        }
    }

    float[] entry = new float[64];

    void Push(ref int sp, int v, float t)
    {
        if (sp == stack.Length)
        {
            Array.Resize(ref stack, stack.Length * 2);
            Array.Resize(ref entry, stack.Length);
        }
        stack[sp] = v;
        entry[sp++] = t;
    }

    /// <summary>Visits leaves whose box overlaps [min, max].</summary>
    public void Query<T>(Vector3 min, Vector3 max, ref T visitor) where T : struct, ITreeBoxVisitor
    {
        if (root < 0) return;
        int sp = 0;
        Push(ref sp, root);
        while (sp > 0)
        {
            int id = stack[--sp];
            ref var n = ref nodes[id];
            // Strict comparisons, so boxes that only touch count as overlapping.
            if (n.min.X > max.X || n.max.X < min.X || n.min.Y > max.Y || n.max.Y < min.Y || n.min.Z > max.Z || n.max.Z < min.Z) continue;
            if (n.IsLeaf) visitor.Visit(items[id]!);
            else
            {
                Push(ref sp, n.child1);
                Push(ref sp, n.child2);
            }
        }
    }

    /// <summary>
    /// Gives a large finite number for a direction component near zero, because infinity times zero
    /// would be NaN. Zero itself counts as positive.
    /// </summary>
    static float Inv(float v) => MathF.Abs(v) < 1e-12f ? (v < 0f ? -1e12f : 1e12f) : 1f / v;

    /// <summary>Checks parent links, heights and that every box holds its children (for tests).</summary>
    internal bool Validate()
    {
        if (root < 0) return Count == 0;
        int leaves = 0;
        bool ok = true;
        void Walk(int id, int parent)
        {
            ref var n = ref nodes[id];
            if (n.parent != parent) ok = false;
            if (n.IsLeaf) { leaves++; if (n.height != 0) ok = false; return; }
            Walk(n.child1, id);
            Walk(n.child2, id);
            var c1 = nodes[n.child1]; var c2 = nodes[n.child2];
            if (n.height != 1 + Math.Max(c1.height, c2.height)) ok = false;
            // Exact equality is right here, as Refit and Rotate build each box with the same Min
            // and Max from the same children.
            if (Vector3.Min(c1.min, c2.min) != n.min || Vector3.Max(c1.max, c2.max) != n.max) ok = false;
        }
        Walk(root, -1);
        // Comparing the leaves reached with Count also finds leaves that were lost from the tree
        // or linked twice.
        return ok && leaves == Count;
    }

    /// <summary>
    /// An empty tree and a single leaf both give 0.
    /// </summary>
    internal int Height => root < 0 ? 0 : nodes[root].height;
}
