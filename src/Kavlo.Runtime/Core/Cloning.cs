/*
 * Duplicates a node tree in two passes that share one map from source objects to their copies.
 * CopyNodes first builds the nodes and component instances and records each pair; CopyFields then
 * fills the components, sending each value through Remap, which looks it up in the map or copies
 * it. Because the map covers the whole tree before the first field is written, references between
 * nodes resolve in either direction. With a current engine the nodes are built inside BuildHeld,
 * and ReleaseHeld must come only after the fields are filled.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

// [Serializable] and [NonSerialized] are the model's copy marks here, read as metadata; no formatter runs.
#pragma warning disable SYSLIB0050

namespace Kavlo.Runtime
{
    /// <summary>
    /// Copies a live node tree, the way an editor template is instantiated: the copy's fields are
    /// set before any of its callbacks run. References into the copied subtree point at the copy,
    /// references outside it are kept, [Serializable] records, lists and arrays are deep-copied,
    /// delegates and [NonSerialized] fields are left at their defaults.
    /// </summary>
    public static class Cloning
    {
        /// <summary>
        /// Copyable fields by concrete type, kept for the life of the process; FieldsOf locks it
        /// for both reading and filling.
        /// </summary>
        static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

        /// <summary>A copy of source under parent as its last child, keeping world position or local layout.</summary>
        public static Node Instantiate(Node source, Node parent = null, bool keepWorld = false)
        {
            if (!source.Alive()) throw new ArgumentException("can't instantiate a destroyed object");
            // Keys compare by identity, so two distinct objects that are Equal still get a copy
            // each.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var engine = Engine.Current;
            Node root = engine != null ? engine.BuildHeld(() => CopyNodes(source, null, map)) : CopyNodes(source, null, map);
            // Iterates over a snapshot because CopyFields adds arrays, lists and records to the
            // map as it goes, which would break a live enumeration.
            foreach (var kv in map.ToArray())
                if (kv.Key is Component src) CopyFields(src, (Component)kv.Value, map);
            if (keepWorld)
            {
                // The root is released without a parent and attached afterwards, and the source's
                // world pose is written last so that it holds under the new parent. Only rotation
                // and position are restored this way, not world scale.
                var wp = source.Transform.Position;
                var wr = source.Transform.Rotation;
                if (engine != null) engine.ReleaseHeld(root, null);
                if (parent != null) root.SetParent(parent, keepWorld: false);
                root.Transform.Rotation = wr;
                root.Transform.Position = wp;
            }
            else if (engine != null) engine.ReleaseHeld(root, parent);
            else if (parent != null) root.SetParent(parent, keepWorld: false);
            return root;
        }

        /// <summary>
        /// Copies the component's whole node with its children, not the component alone, and
        /// returns the counterpart of the one passed in.
        /// </summary>
        public static T Instantiate<T>(T component, Node parent = null, bool keepWorld = false) where T : Component
        {
            var copy = Instantiate(component.Node, parent, keepWorld);
            // Find the copy of the component by its position among the node's components.
            int idx = IndexOf(component.Node.Components, component);
            return copy.Components[idx] as T;
        }

        static int IndexOf(IReadOnlyList<Component> list, Component c)
        {
            for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return i;
            return -1;
        }

        /// <summary>
        /// Copies src and its live descendants depth first; parentCopy is null for the root.
        /// Component fields are left for the second pass, since they may refer to nodes not built
        /// yet.
        /// </summary>
        static Node CopyNodes(Node src, Node parentCopy, Dictionary<object, object> map)
        {
            var n = new Node(src.Name, parentCopy);
            map[src] = n;
            // A field may hold the transform instead of the node, so it needs its own entry;
            // without one Remap would treat it as outside the tree and share the source's.
            map[src.RectTransform] = n.RectTransform;
            var s = src.RectTransform; var d = n.RectTransform;
            d.AnchorMin = s.AnchorMin; d.AnchorMax = s.AnchorMax; d.Pivot = s.Pivot;
            d.SizeDelta = s.SizeDelta; d.AnchoredPosition = s.AnchoredPosition;
            d.LocalRotation = s.LocalRotation; d.LocalScale = s.LocalScale;
            d.RootSize = s.RootSize;
            n.Layer = src.Layer; n.Tag = src.Tag;
            if (!src.ActiveSelf) n.SetActive(false);
            foreach (var c in src.Components)
            {
                if (c.IsDestroyed) continue;
                // Needs a public parameterless constructor on the component type, else this
                // throws. Enabled is set by hand because FieldsOf stops short of Component's own
                // fields.
                var copy = (Component)Activator.CreateInstance(c.GetType());
                copy.Enabled = c.Enabled;
                n.Attach(copy);
                map[c] = copy;
            }
            foreach (var ch in src.Children) if (!ch.IsDestroyed) CopyNodes(ch, n, map);
            return n;
        }

        /// <summary>
        /// Walks up the base types with DeclaredOnly, since reflection does not report a base
        /// class's private fields on the derived type. For B : A : Component it lists B's fields,
        /// then A's.
        /// </summary>
        static FieldInfo[] FieldsOf(Type t)
        {
            lock (FieldCache)
            {
                if (FieldCache.TryGetValue(t, out var f)) return f;
                var list = new List<FieldInfo>();
                for (var x = t; x != null && x != typeof(Component) && x != typeof(EngineObject) && x != typeof(object); x = x.BaseType)
                {
                    foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if ((fi.Attributes & FieldAttributes.NotSerialized) != 0 || fi.IsInitOnly && fi.IsStatic) continue;
                        // Tests the declared type, which also covers the backing fields of events,
                        // so the copy does not inherit the source's subscribers.
                        if (typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
                        if (fi.IsDefined(typeof(CompilerGeneratedAttribute)) && typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
                        list.Add(fi);
                    }
                }
                f = list.ToArray();
                FieldCache[t] = f;
                return f;
            }
        }

        static void CopyFields(object src, object dst, Dictionary<object, object> map)
        {
            foreach (var f in FieldsOf(src.GetType()))
            {
                var v = f.GetValue(src);
                // A readonly field was made by the copy's own constructor (event lists, caches): keep it.
                if (f.IsInitOnly && !(v is EngineObject || v is Transform)) continue;
                // A null in the source is written too, replacing whatever the copy's constructor
                // put there.
                f.SetValue(dst, Remap(v, f.FieldType, map));
            }
        }

        /// <summary>
        /// Gives the value the copy should hold. The map is asked first, so two fields sharing one
        /// list in the source share one new list in the copy, and tree members are caught before
        /// the rule that shares engine objects.
        /// </summary>
        static object Remap(object v, Type declared, Dictionary<object, object> map)
        {
            if (v == null) return null;
            if (map.TryGetValue(v, out var mapped)) return mapped;
            var t = v.GetType();
            if (t.IsPrimitive || t.IsEnum || v is string || t.IsValueType) return v;
            if (v is Delegate) return null;
            if (v is EngineObject || v is Transform) return v; // outside the subtree: shared
            if (v is Array arr)
            {
                var et = t.GetElementType();
                var copy = Array.CreateInstance(et, arr.Length);
                // Registered before the elements are filled, so an element that leads back to this
                // array finds the copy instead of recursing without end; lists and records below
                // do the same.
                map[v] = copy;
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), et, map), i);
                return copy;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(t);
                map[v] = list;
                var et = t.GetGenericArguments()[0];
                // Delegates are dropped here but become null in an array, which keeps its length:
                // { a, handler, b } ends with two items as a list and three as an array.
                foreach (var item in (IList)v) if (item is not Delegate) list.Add(Remap(item, et, map));
                return list;
            }
            if ((t.Attributes & TypeAttributes.Serializable) != 0 && !typeof(Delegate).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            {
                var copy = Activator.CreateInstance(t);
                map[v] = copy;
                CopyPlain(v, copy, map);
                return copy;
            }
            // Other classes, such as those without [Serializable] or a public parameterless
            // constructor, stay shared between source and copy.
            return v;
        }

        /// <summary>
        /// Unlike CopyFields, this goes up to object and writes readonly fields as well; delegate
        /// fields end as null through Remap.
        /// </summary>
        static void CopyPlain(object src, object dst, Dictionary<object, object> map)
        {
            for (var x = src.GetType(); x != null && x != typeof(object); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if ((f.Attributes & FieldAttributes.NotSerialized) != 0) continue;
                    f.SetValue(dst, Remap(f.GetValue(src), f.FieldType, map));
                }
        }
    }
}
