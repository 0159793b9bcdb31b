/*
 * Names the outcomes of `CheckAndFixDependenciesAsync`, which itself yields only
 * `UnavailableMissing` or `Available`.
 */
namespace Quillbrook.Platform;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdaterequired, UnavailableUpdating, UnavailableOther }
