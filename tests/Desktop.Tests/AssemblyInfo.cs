// every test here drives a real window on the one virtual X screen: two at once would overlap,
// and a click or a key meant for one game would reach the other
[assembly: CollectionBehavior(DisableTestParallelization = true)]
