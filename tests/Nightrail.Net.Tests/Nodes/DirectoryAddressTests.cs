/*
 * Checks that RedisDirectoryOptions.ParseAddress reduces an address to plain host:port and throws
 * a FormatException for the malformed ones listed here.
 */
using Nightrail.Net.Directory;

namespace Nightrail.Net.Tests.Nodes;

public class DirectoryAddressTests
{
    [Theory]
    [InlineData("redis://127.0.0.1:6379", "127.0.0.1:6379")]
    [InlineData("REDIS://cache.internal:7000/", "cache.internal:7000")]
    [InlineData("10.1.2.3:6380", "10.1.2.3:6380")]
    public void A_directory_address_is_read_as_host_and_port(string given, string expected) =>
        Assert.Equal(expected, RedisDirectoryOptions.ParseAddress(given));

    // Anything past host and port would reach the Redis client as connection options (passwords, TLS, ...).
    [Theory]
    [InlineData("redis://")]
    [InlineData("redis://host")]
    [InlineData("redis://host:0")]
    [InlineData("redis://host:70000")]
    [InlineData("redis://host:6379,password=x")]
    [InlineData("redis://host:6379/extra")]
    [InlineData(":6379")]
    public void An_address_that_is_not_host_and_port_is_refused(string given) =>
        Assert.Throws<FormatException>(() => RedisDirectoryOptions.ParseAddress(given));
}
