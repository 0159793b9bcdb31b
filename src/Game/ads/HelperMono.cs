using Quillbrook.Common;

namespace Quillbrook.Ads;

/// A hidden object that lets code outside behaviours run delayed work and routines.
public class HelperMono : SingletonMono<HelperMono>
{
}
