/*
 * Start publishes the catalogue after a delay and then posts the listener's answer. A purchase
 * passes from InitiatePurchase to the player's confirmation on the main thread, to Pay on a worker
 * thread, and back through the queue to Deliver or Fail. Worker and main threads share the
 * catalogue, the receipts and the purchase in progress under _gate, which is released before the
 * listener is called.
 */
using Quillbrook.Engine;

namespace Quillbrook.Platform.Purchasing;

/// The store of the desktop: a catalogue of the registered products, purchases confirmed by the
/// player in the game's dialog, and the owned non-consumables kept in a file. Its work runs on
/// worker threads after a delay, it can fail (as configured), and every notification is posted to
/// the main-thread queue, so the game meets the same timing a phone's store gives it.
sealed class SimulatedStore : IStoreController, IExtensionProvider, IAppleExtensions
{
    readonly PurchasingModule _module;
    readonly IReadOnlyList<ProductDefinition> _definitions;
    readonly IStoreListener _listener;
    readonly OwnedProducts _owned;
    readonly object _gate = new();
    readonly HashSet<Product> _unconfirmed = new();
    /// <summary>
    /// The one purchase in progress, from InitiatePurchase until its delivery or failure runs on
    /// the main thread; while it is set, every other purchase is refused.
    /// </summary>
    Product? _pending;
    ProductCollection _products = new([]);

    public SimulatedStore(PurchasingModule module, IReadOnlyList<ProductDefinition> definitions, IStoreListener listener)
    {
        _module = module;
        // A copy, so products added to the builder later do not change this catalogue.
        _definitions = definitions.ToArray();
        _listener = listener;
        _owned = new OwnedProducts(module.OwnedFile);
    }

    public ProductCollection products { get { lock (_gate) return _products; } }

    public void Start() => Task.Run(async () =>
    {
        await Task.Delay(_module.InitDelay).ConfigureAwait(false);
        if (!_module.Available)
        {
            Post(() => _listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable));
            return;
        }
        if (_definitions.Count == 0)
        {
            Post(() => _listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable));
            return;
        }
        var owned = _owned.Read();
        var list = _definitions.Select(d => new Product(d, availableToPurchase: true)
        {
            hasReceipt = d.type == ProductType.NonConsumable && owned.Contains(d.storeSpecificId),
        }).ToList();
        // The catalogue is in place before OnInitialized is posted, so the listener can look
        // products up at once. The queue keeps its order, so OnInitialized also runs before the
        // owned products are delivered.
        lock (_gate) _products = new ProductCollection(list);
        Post(() => _listener.OnInitialized(this, this));
        // owned non-consumables come back on every launch, as a phone's store hands them over again
        foreach (var p in list.Where(p => p.hasReceipt)) Post(() => Deliver(p));
    });

    public void InitiatePurchase(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        PurchaseFailureReason? refused = null;
        lock (_gate)
        {
            // The product must be the catalogue's own instance, because the receipt is kept on
            // that object; another Product with the same identifier is refused as unavailable.
            var known = _products.WithID(product.definition.id);
            if (_pending != null) refused = PurchaseFailureReason.ExistingPurchasePending;
            else if (known == null || !ReferenceEquals(known, product) || !known.availableToPurchase) refused = PurchaseFailureReason.ProductUnavailable;
            else if (known.definition.type == ProductType.NonConsumable && known.hasReceipt) refused = PurchaseFailureReason.DuplicateTransaction;
            else _pending = known;
        }
        if (refused is { } reason)
        {
            // Posted directly and not through Fail, which would clear _pending and so release a
            // different purchase that is still running.
            Post(() => _listener.OnPurchaseFailed(product, reason));
            return;
        }
        var asked = 0;
        Post(() => _module.Confirmation.Ask(product, confirmed =>
        {
            // a dialog answers once; a second answer would buy twice
            if (Interlocked.Exchange(ref asked, 1) == 1) return;
            if (confirmed) Pay(product);
            else Fail(product, PurchaseFailureReason.UserCancelled);
        }));
    }

    void Pay(Product product) => Task.Run(async () =>
    {
        await Task.Delay(_module.PurchaseDelay).ConfigureAwait(false);
        double roll;
        lock (_gate) roll = _module.Random.NextDouble();
        // The roll is at least 0 and below 1, so a rate of 0 declines nothing and a rate of 1
        // declines everything. At 0.25 a roll of 0.1 is declined and a roll of 0.25 goes through.
        if (roll < _module.FailureRate)
        {
            Fail(product, PurchaseFailureReason.PaymentDeclined);
            return;
        }
        if (product.definition.type == ProductType.NonConsumable)
        {
            // Ownership is recorded before the delivery is posted, so if the game ends before the
            // queue is pumped, a saved record brings the product back at the next start.
            lock (_gate) product.hasReceipt = true;
            _owned.Add(product.definition.storeSpecificId);
        }
        Post(() =>
        {
            // Cleared before the listener hears of the purchase, so ProcessPurchase may itself
            // start the next one.
            lock (_gate) _pending = null;
            Deliver(product);
        });
    });

    void Fail(Product product, PurchaseFailureReason reason) => Post(() =>
    {
        lock (_gate) _pending = null;
        _listener.OnPurchaseFailed(product, reason);
    });

    // on the main thread
    void Deliver(Product product)
    {
        var result = _listener.ProcessPurchase(new PurchaseEventArgs(product));
        if (result == PurchaseProcessingResult.Pending)
            lock (_gate) _unconfirmed.Add(product);
    }

    public void ConfirmPendingPurchase(Product product)
    {
        lock (_gate) _unconfirmed.Remove(product);
    }

    public T? GetExtension<T>() where T : class => typeof(T) == typeof(IAppleExtensions) && _module.IsApple ? this as T : null;

    /// <summary>
    /// The callback is posted after the deliveries, so it runs once they have all been handled;
    /// with nothing owned it is the only thing posted, and it still reports true.
    /// </summary>
    public void RestoreTransactions(Action<bool> callback) => Task.Run(async () =>
    {
        await Task.Delay(_module.PurchaseDelay).ConfigureAwait(false);
        Product[] owned;
        lock (_gate) owned = _products.all.Where(p => p.hasReceipt).ToArray();
        foreach (var p in owned) Post(() => Deliver(p));
        Post(() => callback(true));
    });

    void Post(Action action) => _module.MainThread.Post(action);
}
