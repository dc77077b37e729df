using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>
    /// A burst of sprites that fly out from the centre of the rectangle, slow down, fall, shrink
    /// and fade (confetti, sparks, dust). <see cref="Play"/> starts a burst; the system draws
    /// nothing while no particle lives, and its particles stay in its own local space.
    /// </summary>
    public sealed class ParticleSystem : Graphic
    {
        public Sprite Sprite;
        public int BurstCount = 16;
        public float Lifetime = 0.6f;
        /// <summary>Random start speed range, reference pixels per second.</summary>
        public float MinSpeed = 180f, MaxSpeed = 420f;
        public float StartSize = 26f, EndSize = 6f;
        /// <summary>Downward pull, reference pixels per second squared.</summary>
        public float Gravity = 600f;
        /// <summary>Speed kept per second (0.2 keeps a fifth).</summary>
        public float Drag = 0.2f;
        public Color StartColor = Color.White;
        public Color EndColor = Color.White.WithAlpha(0f);
        /// <summary>Colours picked at random per particle, multiplied with the start and end colours; none means white.</summary>
        public Color[] Palette = Array.Empty<Color>();
        /// <summary>Seeded per system, so a burst looks the same in every run of a test.</summary>
        public int Seed = 7;

        struct Particle { public Vector2 Position, Velocity; public float Age, Spin, Angle; public Color Tint; }

        Particle[] _particles = Array.Empty<Particle>();
        int _alive;
        uint _rng;

        public bool IsAlive => _alive > 0;
        public int AliveCount => _alive;

        public ParticleSystem() { RaycastTarget = false; }

        public override Texture2D MainTexture => Sprite.Alive() ? Sprite.Texture : Texture2D.White;

        /// <summary>Sizes a burst's buffers now (when the effect is made), so its Play allocates nothing.</summary>
        public void Prepare()
        {
            if (_particles.Length < BurstCount) _particles = new Particle[BurstCount];
            Mesh ??= new VertexHelper();
            Mesh.Reserve(BurstCount * 4, BurstCount * 6);
        }

        /// <summary>Starts a new burst (the particles of an earlier one are dropped).</summary>
        public void Play()
        {
            if (_rng == 0) _rng = (uint)(Seed * 2654435761u) | 1u;
            Prepare();
            _alive = BurstCount;
            var centre = RectTransform.Rect.Center;
            for (int i = 0; i < _alive; i++)
            {
                float a = Next() * MathF.Tau;
                float speed = MinSpeed + (MaxSpeed - MinSpeed) * Next();
                _particles[i] = new Particle
                {
                    Position = centre,
                    Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed,
                    Age = 0,
                    Spin = (Next() - 0.5f) * 12f,
                    Angle = Next() * MathF.Tau,
                    Tint = Palette != null && Palette.Length > 0 ? Palette[(int)(Next() * Palette.Length) % Palette.Length] : Color.White,
                };
            }
            SetVerticesDirty();
        }

        public void Stop() { _alive = 0; SetVerticesDirty(); }

        float Next()
        {
            _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
            return (_rng & 0xFFFFFF) / 16777216f;
        }

        protected override void Update()
        {
            if (_alive == 0) return;
            float dt = Time.DeltaTime;
            if (dt <= 0) return;
            float keep = MathF.Pow(Math.Clamp(Drag, 0.0001f, 1f), dt);
            int n = 0;
            for (int i = 0; i < _alive; i++)
            {
                var p = _particles[i];
                p.Age += dt;
                if (p.Age >= Lifetime) continue;
                p.Velocity = p.Velocity * keep - new Vector2(0, Gravity * dt);
                p.Position += p.Velocity * dt;
                p.Angle += p.Spin * dt;
                _particles[n++] = p;
            }
            _alive = n;
            SetVerticesDirty();
        }

        protected internal override void OnPopulateMesh(VertexHelper vh)
        {
            vh.Clear();
            var baseColour = Color;
            for (int i = 0; i < _alive; i++)
            {
                ref readonly var p = ref _particles[i];
                float t = Math.Clamp(p.Age / MathF.Max(0.001f, Lifetime), 0f, 1f);
                float half = float.Lerp(StartSize, EndSize, t) * 0.5f;
                var c = (Color.Lerp(StartColor, EndColor, t) * p.Tint * baseColour).ToColor32();
                float cs = MathF.Cos(p.Angle) * half, sn = MathF.Sin(p.Angle) * half;
                var ax = new Vector2(cs, sn);
                var ay = new Vector2(-sn, cs);
                int s = vh.CurrentVertCount;
                vh.AddVert(new Vector3(p.Position - ax - ay, 0), c, new Vector2(0, 0));
                vh.AddVert(new Vector3(p.Position - ax + ay, 0), c, new Vector2(0, 1));
                vh.AddVert(new Vector3(p.Position + ax + ay, 0), c, new Vector2(1, 1));
                vh.AddVert(new Vector3(p.Position + ax - ay, 0), c, new Vector2(1, 0));
                vh.AddTriangle(s, s + 1, s + 2);
                vh.AddTriangle(s + 2, s + 3, s);
            }
        }
    }

    /// <summary>
    /// A fading ribbon behind a moving target: the target's recent positions, kept for
    /// <see cref="Time"/> seconds, joined into a strip that narrows and fades towards its tail.
    /// Put it on a node that stays still; the points are kept in that node's space.
    /// </summary>
    public sealed class TrailRenderer : Graphic
    {
        public Transform Target;
        /// <summary>Seconds a point stays.</summary>
        public float Time = 0.25f;
        public float StartWidth = 60f, EndWidth = 4f;
        public Color StartColor = Color.White;
        public Color EndColor = Color.White.WithAlpha(0f);
        /// <summary>Points closer than this (reference pixels) to the last one are not added.</summary>
        public float MinVertexDistance = 6f;
        public bool Emitting = true;

        Vector2[] _points = new Vector2[64];
        float[] _ages = new float[64];
        int _count;

        public TrailRenderer() { RaycastTarget = false; }

        public int PointCount => _count;

        public void Clear() { _count = 0; SetVerticesDirty(); }

        protected override void LateUpdate()
        {
            float dt = Kavlo.Runtime.Time.DeltaTime;
            int n = 0;
            for (int i = 0; i < _count; i++)
            {
                float age = _ages[i] + dt;
                if (age >= Time) continue;
                _points[n] = _points[i];
                _ages[n] = age;
                n++;
            }
            bool changed = n != _count;
            _count = n;
            if (Emitting && Target != null && Target.Node.Alive())
            {
                var world = Target.Position;
                var local = Transform.InverseTransformPoint(world);
                var p = new Vector2(local.X, local.Y);
                if (_count == 0 || Vector2.Distance(_points[_count - 1], p) >= MinVertexDistance)
                {
                    if (_count == _points.Length) { Array.Copy(_points, 1, _points, 0, _count - 1); Array.Copy(_ages, 1, _ages, 0, _count - 1); _count--; }
                    _points[_count] = p; _ages[_count] = 0f; _count++;
                    changed = true;
                }
                else if (_count > 0) { _points[_count - 1] = p; changed = true; }
            }
            if (changed || _count > 0) SetVerticesDirty();
        }

        /// <summary>Sizes the ribbon's mesh for its longest trail now, so following a target allocates nothing.</summary>
        public void Prepare()
        {
            Mesh ??= new VertexHelper();
            Mesh.Reserve(_points.Length * 2, (_points.Length - 1) * 6);
        }

        protected internal override void OnPopulateMesh(VertexHelper vh)
        {
            vh.Clear();
            if (_count < 2) return;
            var tint = Color;
            for (int i = 0; i < _count; i++)
            {
                // 0 at the tail (oldest), 1 at the head.
                float t = _count == 1 ? 1f : i / (float)(_count - 1);
                var dir = i < _count - 1 ? _points[i + 1] - _points[i] : _points[i] - _points[i - 1];
                if (dir.LengthSquared() < 1e-6f) dir = Vector2.UnitX;
                dir = Vector2.Normalize(dir);
                var normal = new Vector2(-dir.Y, dir.X) * (float.Lerp(EndWidth, StartWidth, t) * 0.5f);
                var c = (Color.Lerp(EndColor, StartColor, t) * tint).ToColor32();
                vh.AddVert(new Vector3(_points[i] - normal, 0), c, new Vector2(t, 0));
                vh.AddVert(new Vector3(_points[i] + normal, 0), c, new Vector2(t, 1));
                if (i > 0)
                {
                    int s = vh.CurrentVertCount - 4;
                    vh.AddTriangle(s, s + 1, s + 3);
                    vh.AddTriangle(s + 3, s + 2, s);
                }
            }
        }
    }
}
