/*
 * Exercises the Lua module protobuf.c from scripts: encoding tables, decoding bytes and
 * registering schemas. Start opens a VM, registers the test schema and leaves the globals pb, same
 * and hex, which the scripts of the other tests use. Wire bytes are written as Lua decimal
 * escapes, where a key is field number * 8 + wire type. The module reports bad input by returning
 * nil and a message instead of raising, so those tests read two results.
 */
using LuaBinding.Tests.Fixtures;

namespace LuaBinding.Tests;

public class ProtobufTests
{
    /// <summary>
    /// The caller owns the VM and must dispose it. SCHEMA has to be set before the script runs,
    /// since the script registers it at once.
    /// </summary>
    private static LuaVm Start()
    {
        var vm = new LuaVm();
        vm.Server.SetGlobal("SCHEMA", TestSchema.Bytes());
        // same compares deeply, counts NaN as equal to NaN, and walks both tables so that an extra
        // key on either side fails. The outer parentheses in hex drop the second result of gsub.
        vm.Eval("""
            pb = require 'protobuf.c'
            assert(pb.register(SCHEMA))
            function same(a, b)
              if type(a) ~= type(b) then return false end
              if type(a) ~= 'table' then return a == b or (a ~= a and b ~= b) end
              for k, v in pairs(a) do if not same(v, b[k]) then return false end end
              for k in pairs(b) do if a[k] == nil then return false end end
              return true
            end
            function hex(s) return (s:gsub('.', function(c) return string.format('%02x', c:byte()) end)) end
            """);
        return vm;
    }

    [Fact]
    public void Every_field_kind_round_trips()
    {
        using var vm = Start();
        // Sets each field of Msg, with values at the edges: both 64-bit minimums, u64 = -1 for all
        // bits set, the largest fixed32, and zero bytes inside str and raw. The fractions 1.25 and
        // 0.5 are exact in binary, so the 32-bit float compares equal.
        Assert.Equal(true, vm.Eval("""
            local m = { i32 = -5, i64 = math.mininteger, u64 = -1, s32 = -123456, s64 = math.mininteger, b = true,
              str = 'h\0llo', raw = '\255\0\254', d = 1.25, f = 0.5, color = 'BLUE', inner = { a = 3, s = 'in' },
              nums = { 1, -2, 300 }, items = { { a = 1, s = '' }, { a = 2, s = 'two' } }, fx32 = 4294967295,
              sfx64 = -9, tags = { 'a', 'b' } }
            local bytes = assert(pb.encode('test.Msg', m))
            local back = assert(pb.decode('test.Msg', bytes))
            return same(m, back)
            """));
        Assert.Empty(vm.Errors);
    }

    [Theory]
    [InlineData("{ i32 = 150 }", "089601")]
    [InlineData("{ nums = { 3, 270 } }", "6a03038e02")]
    [InlineData("{ color = 2 }", "5802")]
    [InlineData("{ color = 'GREEN' }", "5801")]
    [InlineData("{ s32 = -1 }", "2001")]
    [InlineData("{ inner = { a = 1 } }", "62020801")]
    public void Wire_bytes_match_the_format(string table, string hex)
    {
        using var vm = Start();
        // For i32 = 150 the key is 08 and the varint 96 01, as 22 + 1 * 128 = 150. The nums row
        // has key 6a, length 3, then 03 and 8e 02 for 14 + 2 * 128 = 270. For s32 the zigzag form
        // turns -1 into 1.
        Assert.Equal(hex, vm.Eval($"return hex(assert(pb.encode('test.Msg', {table})))"));
    }

    [Fact]
    public void Absent_scalars_decode_to_defaults_and_unknown_fields_are_skipped()
    {
        using var vm = Start();
        // A two-byte key reads as 24 + 6 * 128 = 792 = 99 * 8 + 0 for '\152\6'. An absent enum
        // decodes to the name of its zero value, an absent repeated field to an empty table and an
        // absent message to nil.
        Assert.Equal(true, vm.Eval("""
            -- field 99 varint, field 98 bytes, field 97 group (start 97/3, inner varint, end 97/4), then i32 = 1
            local unknown = '\152\6\1' .. '\146\6\2ab' .. '\139\6\8\1\140\6' .. '\8\1'
            local m = assert(pb.decode('test.Msg', unknown))
            return m.i32 == 1 and m.i64 == 0 and m.str == '' and m.b == false and m.d == 0 and m.color == 'RED'
              and #m.nums == 0 and m.inner == nil and math.type(m.i64) == 'integer'
            """));
        // Empty input is a valid message, so the defaults declared in the proto2 schema appear.
        Assert.Equal(true, vm.Eval("local o = assert(pb.decode('old.Old', '')); return o.n == 7 and o.name == 'x'"));
    }

    [Fact]
    public void Repeated_scalars_decode_packed_or_not()
    {
        using var vm = Start();
        // Key 106 is nums as a packed run, 104 the same field as a single varint. The proto2
        // message is written loose, with key 18 hex before each value.
        Assert.Equal(true, vm.Eval("""
            local packed = assert(pb.decode('test.Msg', '\106\2\5\6'))
            local loose = assert(pb.decode('test.Msg', '\104\5\104\6'))
            local old = assert(pb.encode('old.Old', { vals = { 5, 6 } }))
            return same(packed.nums, {5, 6}) and same(loose.nums, {5, 6}) and hex(old) == '18051806'
            """));
    }

    [Fact]
    public void Packed_runs_and_loose_values_of_one_field_append_in_wire_order()
    {
        // The two-byte varint '\172\2' is 44 + 2 * 128 = 300, so the first run is 4 bytes long but
        // holds 3 values.
        using var vm = Start();
        // nums: a packed run of three (one a two-byte varint), a loose 9, then a second packed run of two.
        Assert.Equal(true, vm.Eval("""
            local m = assert(pb.decode('test.Msg', '\106\4\1\172\2\3' .. '\104\9' .. '\106\2\4\5'))
            return same(m.nums, {1, 300, 3, 9, 4, 5})
            """));
    }

    [Fact]
    public void Repeated_fields_grow_past_their_first_room_and_a_repeated_scalar_keeps_its_last_value()
    {
        // '\138\1' is the key of tags (17 * 8 + 2 = 138) and '\114' that of items. The items carry
        // no s, whose default '' leaves just the number in the joined text. Nums come from four
        // separate places and must still end up as 1 to 13.
        using var vm = Start();
        Assert.Equal(true, vm.Eval("""
            local b = ''
            for i = 1, 10 do b = b .. '\104' .. string.char(i) end              -- ten loose nums
            b = b .. '\106\2\11\12'                                            -- then a packed run of two
            for i = 1, 9 do b = b .. '\138\1\1' .. string.char(96 + i) end    -- nine loose tags 'a'..'i'
            for i = 1, 7 do b = b .. '\114\2\8' .. string.char(i) end         -- seven items { a = i }
            b = b .. '\8\1' .. '\106\1\13' .. '\8\2'                          -- i32 twice around a last num
            local m = assert(pb.decode('test.Msg', b))
            local items = {}
            for i, item in ipairs(m.items) do items[i] = item.a .. item.s end
            return same(m.nums, {1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13}) and table.concat(m.tags) == 'abcdefghi'
              and table.concat(items, ',') == '1,2,3,4,5,6,7' and m.i32 == 2 and #m.nums == 13
            """));
    }

    [Fact]
    public void A_message_of_many_fields_round_trips_and_decodes_its_defaults()
    {
        // The values i * 3 are never 0, so a field lost on the way cannot pass for its default.
        using var vm = Start();
        Assert.Equal(true, vm.Eval($$"""
            local m = { rest = { -1, 2, -3 } }
            for i = 1, {{TestSchema.WideFields}} do m['w' .. i] = i * 3 end
            local back = assert(pb.decode('test.Wide', assert(pb.encode('test.Wide', m))))
            local empty = assert(pb.decode('test.Wide', ''))
            local zeros = 0
            for i = 1, {{TestSchema.WideFields}} do if empty['w' .. i] == 0 then zeros = zeros + 1 end end
            return same(m, back) and zeros == {{TestSchema.WideFields}} and same(empty.rest, {})
            """));
    }

    [Fact]
    public void Nesting_up_to_the_limit_decodes_whole()
    {
        // Wraps the bytes from the inside out: each round puts key 10 and a length before what is
        // there. The first round gives an empty child, so 64 rounds make 64 levels below the root.
        using var vm = Start();
        Assert.Equal(64L, vm.Eval("""
            local function varint(n) local s = '' repeat local b = n % 128; n = n // 128; if n > 0 then b = b + 128 end; s = s .. string.char(b) until n == 0 return s end
            local b = '' for i = 1, 64 do b = '\10' .. varint(#b) .. b end
            local m, levels = assert(pb.decode('test.Node', b)), 0
            while m.child do m, levels = m.child, levels + 1 end
            return levels
            """));
    }

    [Theory]
    [InlineData("'\\8'", "truncated varint")]
    [InlineData("'\\8\\255\\255\\255\\255\\255\\255\\255\\255\\255\\255\\1'", "varint too long")]
    [InlineData("'\\58\\5ab'", "past the end")]
    [InlineData("'\\0\\1'", "field number 0")]
    [InlineData("'\\13\\0\\0\\0\\0'", "wire type")]
    [InlineData("'\\159\\6'", "invalid wire type 7")]
    [InlineData("'\\15'", "wire type 7 where 0 belongs")]
    [InlineData("'\\155\\6'", "unterminated group")]
    [InlineData("'\\12'", "end of group")]
    [InlineData("'\\98\\1\\8'", "truncated varint")]
    [InlineData("'\\129\\1\\1\\2\\3'", "truncated field")]
    public void Malformed_bytes_give_nil_and_an_error(string bytes, string detail)
    {
        // Field 99 is unknown to Msg, so '\159\6' (99 * 8 + 7) tests skipping, while '\15' (1 * 8
        // + 7) tests the known i32. '\98\1\8' is an inner message of one byte, a key without its
        // value, and '\129\1' announces the 8 bytes of sfx64 where 3 follow.
        using var vm = Start();
        var r = vm.Server.DoString($"return pb.decode('test.Msg', {bytes})");
        Assert.Null(r![0]);
        Assert.Contains(detail, (string)r[1]!);
        Assert.Empty(vm.Errors);
    }

    [Fact]
    public void A_schema_naming_two_fields_of_a_message_alike_is_refused()
    {
        using var vm = Start();
        vm.Server.SetGlobal("TWICE", TestSchema.WithDuplicateName());
        var r = vm.Server.DoString("return pb.register(TWICE)");
        Assert.Null(r![0]);
        Assert.Contains("twice.Twice: field name 'a' used twice", (string)r[1]!);
        // The refused message must not stay behind half registered: decoding it fails as well.
        Assert.Equal(true, vm.Eval("return pb.decode('twice.Twice', '\\8\\1') == nil"));
    }

    [Fact]
    public void Deep_nesting_is_refused()
    {
        // The bytes reach a length of 128 after 64 rounds, so from the 65th on the helper must
        // write lengths of two bytes.
        using var vm = Start();
        var r = vm.Server.DoString("""
            local function varint(n) local s = '' repeat local b = n % 128; n = n // 128; if n > 0 then b = b + 128 end; s = s .. string.char(b) until n == 0 return s end
            local b = '' for i = 1, 100 do b = '\10' .. varint(#b) .. b end
            return pb.decode('test.Node', b)
            """);
        Assert.Null(r![0]);
        Assert.Contains("nested too deeply", (string)r[1]!);
    }

    [Theory]
    [InlineData("pb.encode('test.Msg', { i32 = 'x' })", "test.Msg.i32: integer expected")]
    [InlineData("pb.encode('test.Msg', { i32 = 2^40 })", "out of range")]
    [InlineData("pb.encode('test.Msg', { color = 'PINK' })", "not a value of test.Color")]
    [InlineData("pb.encode('test.Msg', { nums = 3 })", "table expected")]
    [InlineData("pb.encode('test.Nope', {})", "unknown message type")]
    [InlineData("pb.decode('test.Msg', {})", "bytes (string) expected")]
    [InlineData("pb.register('not a descriptor set')", "register")]
    public void Bad_requests_give_nil_and_an_error(string call, string detail)
    {
        using var vm = Start();
        // Each call is sound Lua with an unusable argument. 2^40 is a float with a whole value, so
        // it fails for its size and not for its type.
        var r = vm.Server.DoString($"return {call}");
        Assert.Null(r![0]);
        Assert.Contains(detail, (string)r[1]!);
    }

    [Fact]
    public void Module_is_only_there_when_add_ons_are_opened()
    {
        // The VM starts unbound so that the test can bind it itself with the add-on modules off;
        // pcall turns the failed require into false.
        using var vm = new LuaVm(bind: false);
        vm.Server.StartBinding(null, null, openAddOnModules: false);
        var r = vm.Server.DoString("return pcall(require, 'protobuf.c')");
        Assert.Equal(false, r![0]);
    }
}
