/*
 * Selects the entry of NetworkStatsSender's _serverList that requests go to.
 */
namespace Quillbrook.Consent;

public enum ServerType
{
    newServer = 0,
}
