using System.Collections;

namespace Kavlo.Runtime
{
    /// <summary>A behaviour on a node, with the engine's lifecycle callbacks and its own frame tasks.</summary>
    public abstract class Component : EngineObject
    {
        bool _enabled = true;
        internal bool Awoken;
        internal bool IsEnabledState;   // OnEnable ran and OnDisable did not yet
        internal bool Started;
        internal bool StartQueued;
        internal int RegistryIndex = -1;
        internal readonly List<FrameTask> Tasks = new List<FrameTask>();

        public Node Node { get; internal set; }
        public Transform Transform => Node.Transform;
        public RectTransform RectTransform => Node.RectTransform;

        public override string Name { get => Node?.Name ?? base.Name; set { if (Node != null) Node.Name = value; else base.Name = value; } }

        /// <summary>The behaviour flag; disabling stops Update but not the frame tasks.</summary>
        public bool Enabled
        {
            get => _enabled;
            set
            {
                if (_enabled == value || IsDestroyed) return;
                _enabled = value;
                if (Node == null || !Node.ActiveInHierarchy || !Awoken) return;
                if (value) RunEnable(); else if (IsEnabledState) RunDisable();
            }
        }

        /// <summary>Enabled and on an active node.</summary>
        public bool IsActiveAndEnabled => _enabled && Node != null && Node.ActiveInHierarchy && !IsDestroyed;

        protected virtual void Awake() { }
        protected virtual void OnEnable() { }
        protected virtual void Start() { }
        protected virtual void Update() { }
        protected virtual void LateUpdate() { }
        protected virtual void OnDisable() { }
        protected virtual void OnDestroy() { }
        protected virtual void OnApplicationPause(bool paused) { }
        protected virtual void OnApplicationFocus(bool focused) { }
        protected virtual void OnRectDimensionsChanged() { }

        internal void CallUpdate() => Update();
        internal void CallLateUpdate() => LateUpdate();
        internal void CallFocus(bool f) => OnApplicationFocus(f);
        internal void CallPause(bool p) => OnApplicationPause(p);
        internal void CallRectChanged() => OnRectDimensionsChanged();

        internal void RunAwake()
        {
            if (Awoken) return;
            Awoken = true;
            Guard(Hook.Awake);
        }

        internal void RunEnable()
        {
            if (IsEnabledState) return;
            IsEnabledState = true;
            Guard(Hook.OnEnable);
            if (!Started && !StartQueued && !IsDestroyed) { StartQueued = true; Engine.Current?.QueueStart(this); }
        }

        internal void RunDisable()
        {
            if (!IsEnabledState) return;
            IsEnabledState = false;
            Guard(Hook.OnDisable);
        }

        internal void RunStart()
        {
            StartQueued = false;
            if (Started || IsDestroyed) return;
            if (!IsActiveAndEnabled) return; // starts when next enabled
            Started = true;
            Guard(Hook.Start);
        }

        internal enum Hook : byte { Awake, OnEnable, OnDisable, Start, OnDestroy, OnRectDimensionsChanged }

        // A hook by name, not by delegate: nodes are switched on and off every frame of an animation.
        internal void Guard(Hook hook)
        {
            try
            {
                switch (hook)
                {
                    case Hook.Awake: Awake(); break;
                    case Hook.OnEnable: OnEnable(); break;
                    case Hook.OnDisable: OnDisable(); break;
                    case Hook.Start: Start(); break;
                    case Hook.OnDestroy: OnDestroy(); break;
                    case Hook.OnRectDimensionsChanged: OnRectDimensionsChanged(); break;
                }
            }
            catch (Exception e) { Log.Error(GetType().Name + "." + hook + " failed: " + e); }
        }

        /// <summary>Starts a frame task; its first step runs at once. Refused (null) on an inactive or destroyed host.</summary>
        public TaskHandle StartTask(IEnumerator routine) => StartTask(routine, null);

        /// <summary>
        /// As StartTask, handing the run a handle the caller keeps for its runs one after another (no
        /// garbage per run); a handle whose run still goes on is left to it and a new one returned.
        /// </summary>
        public TaskHandle StartTask(IEnumerator routine, TaskHandle handle)
        {
            if (routine == null) return null;
            if (IsDestroyed || Node == null || !Node.ActiveInHierarchy)
            {
                Log.Warning("Can't start a frame task on " + Name + ": the object is inactive or destroyed");
                return null;
            }
            var engine = Engine.Current;
            if (engine == null) throw new InvalidOperationException("no engine");
            return engine.Tasks.Start(this, routine, handle);
        }

        /// <summary>Sizes the list of its running tasks ahead, for a copy made to animate at once.</summary>
        public void ReserveTasks(int count)
        {
            if (Tasks.Capacity < count) Tasks.Capacity = count;
        }

        public void StopTask(TaskHandle handle)
        {
            var task = handle?.Own;
            if (task == null || task.Host != this) return;
            task.Stop();
        }

        public void StopAllTasks()
        {
            for (int i = Tasks.Count - 1; i >= 0; i--) Tasks[i].Stop();
            Tasks.Clear();
        }

        public T GetComponent<T>() where T : class => Node?.GetComponent<T>();
        public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();
        public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node?.GetComponentInChildren<T>(includeInactive);
        public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Node?.GetComponentsInChildren<T>(includeInactive);
        public T GetComponentInParent<T>() where T : class => Node?.GetComponentInParent<T>();

        internal override void DestroyNow()
        {
            if (IsDestroyed) return;
            DestroyComponentNow(detach: true);
        }

        internal void DestroyComponentNow(bool detach)
        {
            if (IsDestroyed) return;
            StopAllTasks();
            if (IsEnabledState) RunDisable();
            if (Awoken) Guard(Hook.OnDestroy);
            IsDestroyed = true;
            Engine.Current?.Unregister(this);
            if (detach) Node?.RemoveComponent(this);
        }
    }
}
