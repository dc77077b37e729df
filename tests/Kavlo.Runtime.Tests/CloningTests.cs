/*
 * Instantiates a small node tree and checks what the copy shares with its template. References
 * into the subtree must point at the copied nodes and components, references out of it stay as
 * they are, and serializable data is copied deeply. The fields must be filled before the copy's
 * Awake runs, which Row records for the test to read.
 */
using Kavlo.Runtime;
using Kavlo.Testing;

namespace Kavlo.Runtime.Tests
{
    public class CloningTests
    {
        [Serializable]
        public class Record { public int N; public List<string> Tags = new(); }

        sealed class Row : Component
        {
            public Node Icon;          // inside the subtree: remapped
            public Node Outside;       // outside: kept
            public Label Label;
            public Record Data = new();
            public Action Callback;    // runtime listeners are not copied
            /// <summary>
            /// Starts at -1 so that an Awake that never ran can be told from one that saw an empty
            /// Record, where N is 0.
            /// </summary>
            public int AwakeSeenN = -1;
            protected override void Awake() => AwakeSeenN = Data.N;
        }

        sealed class Label : Component { public string Text; }

        [Fact]
        public void CopyRemapsInnerReferencesKeepsOuterAndSetsFieldsBeforeAwake()
        {
            using var h = new RuntimeTestHost();
            var outside = new Node("outside");
            var template = new Node("row");
            var icon = new Node("icon", template);
            var label = icon.AddComponent<Label>();
            label.Text = "hi";
            var row = template.AddComponent<Row>();
            row.Icon = icon; row.Outside = outside; row.Label = label;
            row.Data.N = 7; row.Data.Tags.Add("a");
            row.Callback = () => { };
            // The template is inactive when copied, so the copy needs the SetActive(true) below.
            template.SetActive(false);

            var parent = new Node("list");
            var copy = EngineObject.Instantiate(template, parent);
            copy.SetActive(true);
            var r = copy.GetComponent<Row>();
            Assert.Same(parent, copy.Parent);
            Assert.NotSame(icon, r.Icon);
            Assert.Same(copy.Find("icon"), r.Icon);
            Assert.Same(outside, r.Outside);
            Assert.Equal("hi", r.Label.Text);
            Assert.Same(r.Icon.GetComponent<Label>(), r.Label);
            Assert.NotSame(row.Data, r.Data);
            Assert.Equal(new[] { "a" }, r.Data.Tags);
            // The list is a new one with equal contents, so adding a tag to the copy leaves the
            // template alone.
            Assert.NotSame(row.Data.Tags, r.Data.Tags);
            Assert.Null(r.Callback);
            // An Awake that ran before the copied data was in place would have seen 0 here.
            Assert.Equal(7, r.AwakeSeenN);
        }
    }
}
