/*
 * Exercises the field checks of CheckedComponent with small components, each covering one kind of
 * field: numbers, texts, arrays, references, fields out of reach and required components. A test
 * adds such a component to a named object, which runs the checks, and compares the error lines
 * with the full expected list. A missing, extra or reordered line therefore fails. Tests that
 * provoke errors call ExpectError with a fragment of the text before they do so.
 */
using Durak.Engine;
using Durak.Game;
using Durak.Testing;

namespace Durak.Game.Tests;

public sealed class CheckedComponentTests : EngineTest
{
    public sealed class Numbers : CheckedComponent
    {
        /// <summary>
        /// Left at its default of 0 without a mark, so it is reported.
        /// </summary>
        public int plain;
        [CanBeZero] public int zeroOk;
        /// <summary>
        /// CanBeZero excuses only 0; a value of -3 is still an error.
        /// </summary>
        [CanBeZero] public int negative = -3;
        public float fraction = -2.5f;
        /// <summary>
        /// Needs both marks to go unchecked for sign and zero: -1 is accepted through
        /// CanBeNegative.
        /// </summary>
        [CanBeZero, CanBeNegative] public double anything = -1;
        /// <summary>
        /// The flag and the long below keep their defaults, false and 0, yet no line is expected
        /// for either.
        /// </summary>
        public bool flag;
        public long wide;
    }

    public sealed class Texts : CheckedComponent
    {
        /// <summary>
        /// Null and the empty string give the same "is empty" message, so the wording doesn't tell
        /// them apart.
        /// </summary>
        public string? missing;
        public string empty = "";
        [CanBeEmpty] public string? allowed;
        public string set = "x";
    }

    public sealed class Arrays : CheckedComponent
    {
        /// <summary>
        /// A null array is accepted, while an array of length 0 is reported unless marked
        /// CanBeEmpty.
        /// </summary>
        public GameObject[]? none;
        public GameObject[] empty = [];
        /// <summary>
        /// Two holes, but one line is expected: the report is per array, not per element.
        /// </summary>
        public GameObject?[] holes = [null, null];
        [CanBeEmpty] public GameObject[] emptyOk = [];
        [CanHaveNullElements] public GameObject?[] holesOk = [null];
    }

    public sealed class Hidden : CheckedComponent
    {
        /// <summary>
        /// These three fields are all 0, so any of them would produce a line if it were checked.
        /// </summary>
        private int privateZero;
        [HideInInspector] public int hiddenZero;
        [NonSerialized] public int notStoredZero;
        public int Read() => privateZero + hiddenZero + notStoredZero;
    }

    public sealed class References : CheckedComponent
    {
        public Image? image;
        [CanBeNull] public Image? optional;
        /// <summary>
        /// A structure can't be null, so its default value gives no report even without a mark.
        /// </summary>
        public (int, int) pair;
    }

    [RequireComponent(typeof(AudioSource))]
    public sealed class NeedsSource : CheckedComponent
    {
        [AutoLink] private AudioSource? audioSource;
        /// <summary>
        /// Image is absent from RequireComponent, so this link stays null and causes no error.
        /// </summary>
        [AutoLink] private Image? notRequired;
        public AudioSource? SeenInOnAwake { get; private set; }
        public Image? NotRequired => notRequired;
        /// <summary>
        /// Copies the link at wake time. Looking at the field only after AddComponent couldn't show
        /// whether linking came before OnAwake.
        /// </summary>
        protected override void OnAwake() => SeenInOnAwake = audioSource;
    }

    [CanBeAddedInRuntime]
    public sealed class Runtime : CheckedComponent
    {
        public int zero;
        public bool Woke;
        protected override void OnAwake() => Woke = true;
    }

    public sealed class Referrer : CheckedComponent
    {
        public Numbers? other;
        public bool OtherInitialisedFirst;
    }

    /// <summary>
    /// Returns just the error lines logged while build runs. The count taken first leaves out
    /// earlier lines, and ToList fixes the result so that later logging can't change it.
    /// </summary>
    private List<string> ErrorsFrom(Action build)
    {
        var before = Host.Lines.Count;
        build();
        return Host.Lines.Skip(before).Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
    }

    [Fact]
    public void Numbers_report_zero_and_negative_values_unless_marked()
    {
        ExpectError("in Numbers on object N");
        var errors = ErrorsFrom(() => new GameObject("N").AddComponent<Numbers>());
        // The lines come in the order the fields are declared, and the value is printed as it
        // stands, such as -2.5.
        Assert.Equal(
        [
            "plain is 0 in Numbers on object N. It can't be 0. You should set it to something != 0 in the Inspector",
            "negative is -3 in Numbers on object N. It can't be < 0. You should set it to something >= 0 in the Inspector",
            "fraction is -2.5 in Numbers on object N. It can't be < 0. You should set it to something >= 0 in the Inspector",
        ], errors);
    }

    [Fact]
    public void Texts_report_none_and_empty_alike()
    {
        ExpectError("in Texts on object T");
        var errors = ErrorsFrom(() => new GameObject("T").AddComponent<Texts>());
        Assert.Equal(
        [
            "missing is empty in Texts on object T. You should set some text for it in the Inspector",
            "empty is empty in Texts on object T. You should set some text for it in the Inspector",
        ], errors);
    }

    [Fact]
    public void Arrays_report_empty_and_holes_once_but_not_none()
    {
        ExpectError("in Arrays on object A");
        var errors = ErrorsFrom(() => new GameObject("A").AddComponent<Arrays>());
        Assert.Equal(
        [
            "empty array empty in Arrays on object A. Make sure you have filled the array in Inspector",
            "A null element found in array holes in Arrays on object A. Make sure you set up the links to all array elemens in Inspector",
        ], errors);
    }

    [Fact]
    public void Private_hidden_and_unstored_fields_are_never_checked()
    {
        var errors = ErrorsFrom(() => new GameObject("H").AddComponent<Hidden>());
        Assert.Empty(errors);
    }

    [Fact]
    public void References_report_none_unless_marked_and_structures_never()
    {
        ExpectError("is null in");
        var errors = ErrorsFrom(() => new GameObject("R").AddComponent<References>());
        Assert.Equal(["image is null in References on object R. You should set it in the Inspector"], errors);
    }

    [Fact]
    public void A_required_component_is_linked_before_OnAwake_and_a_missing_one_is_reported()
    {
        var go = new GameObject("Music");
        var linked = go.AddComponent<NeedsSource>();
        Assert.NotNull(linked.SeenInOnAwake);
        Assert.Same(go.GetComponent<AudioSource>(), linked.SeenInOnAwake);
        Assert.Null(linked.NotRequired); // not declared as required: left alone, not reported

        // The engine adds required components; a screen built another way may still lack one.
        ExpectError("is required by");
        Destroy(go.GetComponent<AudioSource>()!);
        // Runs the checks again by hand on the component that is already awake, now that its
        // AudioSource is gone.
        var errors = ErrorsFrom(linked.InitCheckedComponent);
        Assert.Equal(["Component AudioSource is required by NeedsSource on object Music but the component is missing"], errors);
    }

    private static void Destroy(Component c) => GameObject.Destroy(c);

    [Fact]
    public void A_runtime_component_skips_its_checks_with_a_plain_line_and_still_wakes()
    {
        var before = Host.Lines.Count;
        var c = new GameObject("X").AddComponent<Runtime>();
        Assert.True(c.Woke);
        // The whole new log is compared at every level: the plain line is the only one, so the
        // field left at 0 was not reported.
        Assert.Equal(
            [new LogLine(LogLevel.Info, "Component Runtime can be added in runtime, Awake skips InitCheckedComponent")],
            Host.Lines.Skip(before));
    }

    [Fact]
    public void Components_on_the_same_object_and_referred_ones_are_initialised_by_the_first()
    {
        ExpectError("plain is 0");
        // Inside a scene builder the fields can still be set after AddComponent, because the
        // checks wait until the builder has finished. Outside one, as in the tests above, they
        // have run by the time AddComponent returns.
        Host.Runtime.Scenes.Register("S", () =>
        {
            var target = new GameObject("Target").AddComponent<Numbers>();
            target.plain = 1;
            // 0 is allowed here by CanBeZero; with plain and fraction at 1, Target has nothing to
            // report.
            target.negative = 0;
            target.fraction = 1;
            var referrer = new GameObject("Referrer").AddComponent<Referrer>();
            referrer.other = target;
            var child = new GameObject("Child", referrer.Transform).AddComponent<Numbers>();
            child.negative = 0;
            child.fraction = 1;
        });
        // Referrer wakes after Target; the child below Referrer is reached through the broadcast.
        Host.Load("S");
        // Only plain of Child was left at 0. The single line also shows that a component reached
        // from more than one side is not reported twice.
        Assert.Equal(["plain is 0 in Numbers on object Child. It can't be 0. You should set it to something != 0 in the Inspector"], Host.Errors);
    }
}
