/*
 * Forms the scene tree and drives the life cycle of the components on it. A node's effective
 * active state combines its own flag, its parent's state and, for a root, whether the scene is
 * live. Changes to it go through UpdateActiveInHierarchy, which runs Activate or Deactivate and
 * passes the result down to the children. Attach wakes a component at once on an active node and
 * otherwise leaves that to the first activation. SetParent, KeepAcrossScenes and DestroyNow first
 * change the links or tear down the subtree while keeping this state in step, and layout is marked
 * dirty where the tree's shape or visibility changes.
 */
using System.Numerics;

namespace Kavlo.Runtime
{
    /// <summary>An object in a scene: a name, an active flag, a transform, children and components.</summary>
    public sealed class Node : EngineObject
    {
        readonly List<Component> _components = new List<Component>(2);
        readonly List<Node> _children = new List<Node>();
        Node _parent;
        bool _activeSelf = true;
        /// <summary>
        /// Cached so that reads need no climb to the root; a change must therefore be pushed down
        /// through UpdateActiveInHierarchy, not just written here.
        /// </summary>
        bool _activeInHierarchy;
        internal bool Awakened;     // components got Awake (set on first activation in a live scene)
        /// <summary>
        /// Set while the node is a root. A node under a parent leaves it null, and Scene climbs to
        /// the root to find it.
        /// </summary>
        internal Scene _scene;

        public RectTransform RectTransform { get; }
        public Transform Transform => RectTransform;
        public Node Parent => _parent;
        public Scene Scene => _parent != null ? _parent.Scene : _scene;
        public int Layer;
        public string Tag = "";

        /// <summary>Creates a node; without a parent it becomes a root of the scene being built, else of the active scene.</summary>
        public Node(string name = "Node", Node parent = null)
        {
            Name = name;
            RectTransform = new RectTransform(this);
            var engine = Engine.Current;
            if (parent != null)
            {
                _parent = parent;
                parent._children.Add(this);
                // Set directly, without Activate, because a new node has no components or children
                // yet; Attach wakes them as they come.
                _activeInHierarchy = parent._activeInHierarchy && _activeSelf;
                Awakened = false;
            }
            else
            {
                // Without an engine the root goes to the detached scene, which is live, so
                // components added to it wake at once there too.
                var scene = engine?.Scenes.SceneForNewRoot() ?? Scene.Detached;
                _scene = scene;
                scene.AddRoot(this);
                _activeInHierarchy = scene.IsLive && _activeSelf;
            }
        }

        public bool ActiveSelf => _activeSelf;
        public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

        public IReadOnlyList<Node> Children => _children;
        public int ChildCount => _children.Count;
        public Node GetChild(int i) => _children[i];
        public IReadOnlyList<Component> Components => _components;

        public int SiblingIndex
        {
            get
            {
                if (_parent != null) return _parent._children.IndexOf(this);
                return Scene.RootIndex(this);
            }
            set
            {
                var list = _parent != null ? _parent._children : Scene.RootList;
                int cur = list.IndexOf(this);
                if (cur < 0) return;
                list.RemoveAt(cur);
                // The index counts positions after the node was taken out. Moving A to 1 in A, B,
                // C leaves B, C and then gives B, A, C; a value of 9 is clamped to 2 and puts A
                // last.
                int idx = Math.Clamp(value, 0, list.Count);
                list.Insert(idx, this);
                Engine.Current?.MarkLayoutDirty();
            }
        }

        public void SetActive(bool value)
        {
            if (IsDestroyed || _activeSelf == value) return;
            _activeSelf = value;
            // Under an inactive parent only the node's own flag changes; the flag takes effect
            // when the parent is activated.
            bool parentActive = _parent != null ? _parent._activeInHierarchy : Scene.IsLive;
            UpdateActiveInHierarchy(parentActive);
            Engine.Current?.MarkLayoutDirty();
        }

        internal void UpdateActiveInHierarchy(bool parentActive)
        {
            bool now = parentActive && _activeSelf && !IsDestroyed;
            // Stops the walk where nothing changes, so a node that is already active or inactive
            // doesn't run its hooks again.
            if (now == _activeInHierarchy) return;
            // Stored before the hooks run, so they see the new state, and a hook that switches the
            // node back is noticed in Activate.
            _activeInHierarchy = now;
            if (now) Activate(); else Deactivate();
        }

        // Activation runs Awake (first time) then OnEnable, parents before children.
        void Activate()
        {
            bool firstTime = !Awakened;
            Awakened = true;
            // An index loop, since Awake may add components and changing a list inside foreach
            // throws.
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (firstTime || !c.Awoken) c.RunAwake();
                // The nested Deactivate has already run, so enabling the remaining components or
                // the children now would leave them on under an inactive node.
                if (!_activeInHierarchy) return; // Awake deactivated us
                if (c.Enabled && !c.IsDestroyed) c.RunEnable();
            }
            for (int i = 0; i < _children.Count; i++)
            {
                var ch = _children[i];
                // Passes the current state and not simply true, because an OnEnable above may have
                // switched this node off.
                if (ch._activeSelf) ch.UpdateActiveInHierarchy(_activeInHierarchy);
            }
        }

        void Deactivate()
        {
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                // Tasks are stopped even on disabled components, and before OnDisable runs.
                // Activate doesn't start them again.
                c.StopAllTasks();
                if (c.Enabled && c.Awoken && c.IsEnabledState) c.RunDisable();
            }
            for (int i = 0; i < _children.Count; i++) _children[i].UpdateActiveInHierarchy(false);
        }

        /// <summary>Activation driven by the scene (load completes or node moves into a live scene).</summary>
        internal void SceneActivated() => UpdateActiveInHierarchy(true);

        public T AddComponent<T>() where T : Component, new()
        {
            var c = new T();
            Attach(c);
            return c;
        }

        public Component AddComponent(Type type)
        {
            var c = (Component)Activator.CreateInstance(type);
            Attach(c);
            return c;
        }

        internal void Attach(Component c)
        {
            if (IsDestroyed) throw new InvalidOperationException("node is destroyed: " + Name);
            // Node and list entry are set before Awake, so that Awake can already reach its node
            // and find its siblings.
            c.Node = this;
            _components.Add(c);
            Engine.Current?.Register(c);
            if (_activeInHierarchy)
            {
                c.RunAwake();
                // Checked again because Awake may have deactivated the node or disabled or
                // destroyed the component.
                if (_activeInHierarchy && c.Enabled && !c.IsDestroyed) c.RunEnable();
            }
        }

        internal void RemoveComponent(Component c) => _components.Remove(c);

        /// <summary>
        /// Returns the first match in the order of attachment. T may be an interface, and disabled
        /// components count too.
        /// </summary>
        public T GetComponent<T>() where T : class
        {
            for (int i = 0; i < _components.Count; i++)
                if (_components[i] is T t && !_components[i].IsDestroyed) return t;
            return null;
        }

        public bool TryGetComponent<T>(out T component) where T : class
        {
            component = GetComponent<T>();
            return component != null;
        }

        public List<T> GetComponents<T>() where T : class
        {
            var list = new List<T>();
            foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
            return list;
        }

        public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
        {
            // The node itself is part of the search. Without includeInactive, an inactive node
            // hides its whole subtree, so starting on one gives null.
            if (!includeInactive && !ActiveInHierarchy) return null;
            var own = GetComponent<T>();
            if (own != null) return own;
            foreach (var ch in _children)
            {
                var r = ch.GetComponentInChildren<T>(includeInactive);
                if (r != null) return r;
            }
            return null;
        }

        public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        {
            var list = new List<T>();
            CollectInChildren(list, includeInactive);
            return list;
        }

        void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
        {
            if (!includeInactive && !ActiveInHierarchy) return;
            foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var ch in _children) ch.CollectInChildren(list, includeInactive);
        }

        /// <summary>
        /// Starts at this node and climbs to the root, whatever the active state of the nodes on
        /// the way.
        /// </summary>
        public T GetComponentInParent<T>() where T : class
        {
            for (var n = this; n != null; n = n._parent)
            {
                var c = n.GetComponent<T>();
                if (c != null) return c;
            }
            return null;
        }

        /// <summary>Finds a descendant by a "/"-separated path of names.</summary>
        public Node Find(string path)
        {
            var n = this;
            foreach (var part in path.Split('/'))
            {
                Node next = null;
                // Takes the first live child of that name and never goes back to try another. With
                // two children named Row, of which only the second has an Icon, "Row/Icon" gives
                // null.
                foreach (var ch in n._children) if (ch.Name == part && !ch.IsDestroyed) { next = ch; break; }
                if (next == null) return null;
                n = next;
            }
            return n;
        }

        /// <summary>Depth-first search of the subtree for a node with this name.</summary>
        public Node FindDeep(string name)
        {
            foreach (var ch in _children)
            {
                // The node itself isn't tested, and a child's whole subtree is searched before the
                // next sibling, so a deep match can win over a shallower one further on.
                if (ch.Name == name && !ch.IsDestroyed) return ch;
                var r = ch.FindDeep(name);
                if (r != null) return r;
            }
            return null;
        }

        /// <summary>
        /// Also true for the node itself, which lets SetParent refuse to make a node its own
        /// parent.
        /// </summary>
        public bool IsChildOf(Node other)
        {
            for (var n = this; n != null; n = n._parent) if (n == other) return true;
            return false;
        }

        /// <summary>Moves the node under another parent (null: a root of the parent's scene), keeping its world position or its local layout.</summary>
        public void SetParent(Node parent, bool keepWorld = true)
        {
            if (IsDestroyed || parent == _parent) return;
            // A cycle would make the walks up through the parents endless.
            if (parent != null && parent.IsChildOf(this)) throw new InvalidOperationException("can't parent a node under its own child");
            Vector3 worldPos = default; Quaternion worldRot = default; Vector3 lossy = default;
            // World values depend on the parent chain, so they are read before the links change.
            if (keepWorld) { worldPos = Transform.Position; worldRot = Transform.Rotation; lossy = Transform.LossyScale; }
            // Read before the move, since Scene climbs through the current parent; a node moved to
            // the root stays in this scene.
            var oldScene = Scene;
            if (_parent != null) _parent._children.Remove(this);
            else oldScene.RemoveRoot(this);
            _parent = parent;
            if (parent != null) { parent._children.Add(this); _scene = null; }
            else { _scene = oldScene; oldScene.AddRoot(this); }
            if (keepWorld)
            {
                Transform.Rotation = worldRot;
                var ps = parent?.Transform.LossyScale ?? Vector3.One;
                // Local scale is the old world scale divided by the new parent's: a world scale of
                // 3 under a parent of scale 2 becomes 1.5.
                Transform.LocalScale = new Vector3(Div(lossy.X, ps.X), Div(lossy.Y, ps.Y), Div(lossy.Z, ps.Z));
                Transform.Position = worldPos;
            }
            else Transform.Changed();
            // Moving under an inactive parent disables the subtree, and moving under an active one
            // wakes it; between equal states no hooks run.
            bool parentActive = parent != null ? parent._activeInHierarchy : Scene.IsLive;
            UpdateActiveInHierarchy(parentActive);
            Engine.Current?.MarkLayoutDirty();
        }

        /// <summary>
        /// A parent flattened to zero on an axis can't be divided out, so the world value is kept
        /// there instead of becoming infinite or NaN.
        /// </summary>
        static float Div(float a, float b) => b == 0 ? a : a / b;

        /// <summary>Keeps this root node alive across scene loads.</summary>
        public void KeepAcrossScenes()
        {
            if (_parent != null)
            {
                Log.Warning("KeepAcrossScenes only works for root objects: " + Name);
                return;
            }
            var engine = Engine.Current;
            if (engine == null) return;
            var persistent = engine.Scenes.Persistent;
            if (_scene == persistent) return;
            _scene.RemoveRoot(this);
            _scene = persistent;
            persistent.AddRoot(this);
            // Activates a root taken from a scene that isn't live yet, unless its own flag is off.
            UpdateActiveInHierarchy(true);
        }

        internal void OnTransformChanged() => Engine.Current?.MarkLayoutDirty();

        internal override void DestroyNow()
        {
            if (IsDestroyed) return;
            // Children first go through disable/destroy, like a subtree teardown.
            if (_activeInHierarchy) UpdateActiveInHierarchy(false);
            // Backwards, because each child removes itself from this list as it is destroyed.
            for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyNow();
            for (int i = _components.Count - 1; i >= 0; i--) _components[i].DestroyComponentNow(detach: false);
            _components.Clear();
            if (_parent != null) { _parent._children.Remove(this); }
            else _scene?.RemoveRoot(this);
            // Set last, so hooks that run during the teardown still see the node as not destroyed.
            IsDestroyed = true;
            Engine.Current?.MarkLayoutDirty();
        }

        /// <summary>Visits the subtree in hierarchy order (parent before children).</summary>
        public void Walk(Action<Node> visit)
        {
            visit(this);
            // The count is read on each pass, so children that visit adds to this node are walked
            // as well.
            for (int i = 0; i < _children.Count; i++) _children[i].Walk(visit);
        }
    }
}
