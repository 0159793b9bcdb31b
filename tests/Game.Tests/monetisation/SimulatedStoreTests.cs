/*
 * Drives the simulated store through a listener that writes down what it hears and a main-thread
 * queue the test pumps itself. Start wires the two into a purchasing module with a short start
 * delay and begins initialising, but pumps nothing. PumpUntil then runs the queue on the test's
 * own thread until the listener's log or controller shows the awaited answer. A test therefore
 * calls Start, pumps until there is a controller, initiates a purchase and pumps again. Ownership
 * is carried between two stores only by the file path given to both.
 */
using System.Diagnostics;
using Quillbrook.Platform.Purchasing;
using Quillbrook.Tests.data;
using Quillbrook.Tests.flow;

namespace Quillbrook.Tests.monetisation;

/// The desktop's store on its own: its answers wait in the main-thread queue, its owned products
/// outlive it in their file, and its failures come back as failures.
public class SimulatedStoreTests
{
    /// <summary>
    /// One object plays both the game's listener and the confirmation question, so questions and
    /// outcomes land in a single list and a test can tell whether a purchase was refused before or
    /// after asking.
    /// </summary>
    sealed class Listener : IStoreListener, IPurchaseConfirmation
    {
        public readonly List<string> Heard = new();
        public readonly List<int> Threads = new();
        public IStoreController? Controller;
        public bool Confirm = true;

        /// <summary>
        /// Both lists grow together, so the entry at an index in Threads is the thread that
        /// delivered the text at that index in Heard.
        /// </summary>
        void Note(string what) { Heard.Add(what); Threads.Add(Environment.CurrentManagedThreadId); }
        public void OnInitialized(IStoreController controller, IExtensionProvider extensions) { Controller = controller; Note("initialised"); }
        public void OnInitializeFailed(InitializationFailureReason error) => Note("init failed " + error);
        /// <summary>
        /// Complete is returned at once, so no purchase is left pending for a later confirmation.
        /// </summary>
        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e) { Note("bought " + e.purchasedProduct.definition.id); return PurchaseProcessingResult.Complete; }
        public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) => Note("failed " + reason);
        /// <summary>
        /// The answer is given inside the call, so the outcome follows without a further step from
        /// the test; Confirm must be set before the purchase is initiated.
        /// </summary>
        public void Ask(Product product, Action<bool> answer) { Note("asked"); answer(Confirm); }
    }

    static (Listener, MainThreadQueue) Start(string? owned, double failureRate = 0, bool available = true)
    {
        var listener = new Listener();
        var queue = new MainThreadQueue();
        var module = new PurchasingModule
        {
            MainThread = queue, Confirmation = listener, OwnedFile = owned, FailureRate = failureRate, Available = available,
            InitDelay = TimeSpan.FromMilliseconds(20), PurchaseDelay = TimeSpan.Zero,
        };
        // The catalogue holds just these two products; "gems" is left out, which the
        // unknown-product case relies on.
        StorePurchasing.Initialize(listener, ConfigurationBuilder.Instance(module)
            .AddProduct("noads", ProductType.NonConsumable).AddProduct("coins", ProductType.Consumable));
        return (listener, queue);
    }

    // pumps on this thread, as the game's frame does
    static void PumpUntil(MainThreadQueue queue, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // The limit is tested before each pump, so a store that stays silent fails the test
            // after ten seconds instead of hanging the run.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the store never answered");
            queue.Pump();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Answers_arrive_only_through_the_pump_on_the_pumping_thread()
    {
        var (listener, queue) = Start(null);
        // Ten times the 20 ms start delay: the answer has had time to become ready, so an empty
        // log shows that it is held until somebody pumps.
        Thread.Sleep(200);
        Assert.Empty(listener.Heard);
        PumpUntil(queue, () => listener.Controller != null);
        var coins = listener.Controller!.products.WithID("coins")!;
        listener.Controller.InitiatePurchase(coins);
        PumpUntil(queue, () => listener.Heard.Contains("bought coins"));
        // a consumable sells again
        listener.Controller.InitiatePurchase(coins);
        PumpUntil(queue, () => listener.Heard.Count(h => h == "bought coins") == 2);
        // The test never awaits, so its thread stays the same throughout and can be compared with
        // every recorded one.
        Assert.All(listener.Threads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
    }

    [Fact]
    public void An_owned_removal_comes_back_on_the_next_start_and_cannot_be_bought_twice()
    {
        using var folder = new DataFolder();
        var file = Path.Combine(folder.Path, "owned.json");
        var (first, q1) = Start(file);
        PumpUntil(q1, () => first.Controller != null);
        first.Controller!.InitiatePurchase(first.Controller.products.WithID("noads")!);
        PumpUntil(q1, () => first.Heard.Contains("bought noads"));

        var (second, q2) = Start(file);
        // Nothing is initiated on the second store before this wait, and its listener starts with
        // an empty log, so this "bought noads" can only come from the restored ownership.
        PumpUntil(q2, () => second.Heard.Contains("bought noads"));
        Assert.True(second.Controller!.products.WithID("noads")!.hasReceipt);
        second.Controller.InitiatePurchase(second.Controller.products.WithID("noads")!);
        PumpUntil(q2, () => second.Heard.Contains("failed DuplicateTransaction"));
        // The duplicate is turned down before the confirmation, so the player is not asked about
        // something already owned.
        Assert.DoesNotContain("asked", second.Heard);
    }

    [Fact]
    public void A_damaged_owned_file_is_set_aside_and_nothing_counts_as_owned()
    {
        using var folder = new DataFolder();
        using var log = new LogLines();
        var file = Path.Combine(folder.Path, "owned.json");
        // The closing bracket is missing, which makes the text invalid JSON although the product's
        // name is still in it.
        File.WriteAllText(file, "[\"noads\"");
        var (listener, queue) = Start(file);
        PumpUntil(queue, () => listener.Controller != null);
        Assert.False(listener.Controller!.products.WithID("noads")!.hasReceipt);
        Assert.Single(Directory.GetFiles(folder.Path, "owned.json.corrupt-*"));
        Assert.Contains(log.All, l => l.Contains("cannot be read; it is set aside"));
    }

    /// <summary>
    /// The columns are failure rate, the player's answer, store availability, product, expected
    /// entry, and whether the question was asked. A declined payment comes after a yes, so it
    /// expects the question; an unavailable store never gets that far.
    /// </summary>
    [Theory]
    [InlineData(1.0, true, true, "coins", "failed PaymentDeclined", true)]
    [InlineData(0.0, false, true, "coins", "failed UserCancelled", true)]
    [InlineData(0.0, true, false, "coins", "init failed PurchasingUnavailable", false)]
    // a product the catalogue does not hold is refused before anyone is asked
    [InlineData(0.0, true, true, "gems", "failed ProductUnavailable", false)]
    public void Failures_come_back_as_failures(double failureRate, bool confirm, bool available, string id, string heard, bool asked)
    {
        var (listener, queue) = Start(null, failureRate, available);
        listener.Confirm = confirm;
        // An unavailable store leaves Controller null for good, so the wait must also end on the
        // first thing heard.
        PumpUntil(queue, () => listener.Controller != null || listener.Heard.Count > 0);
        // The lookup finds nothing for "gems", or when there is no controller, so a product is
        // made by hand to have something to hand to the store.
        var product = listener.Controller?.products.WithID(id) ?? new Product(new ProductDefinition(id, id, ProductType.Consumable), true);
        listener.Controller?.InitiatePurchase(product);
        PumpUntil(queue, () => listener.Heard.Contains(heard));
        Assert.DoesNotContain("bought " + id, listener.Heard);
        Assert.Equal(asked, listener.Heard.Contains("asked"));
    }
}
