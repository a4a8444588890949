/*
 * The C functions that scripts call in place of the host's bound functions.
 *
 * A bound function is managed code, and a Lua error raised under a managed frame ends the process. So a bound
 * function never raises: on a failure it returns two values, the failure mark and the message. These functions call
 * it and, once it has returned and its frames are off the stack, raise the message at the level of the script that
 * made the call, as Lua's own error(message, 2) would from a wrapper. Without them, that wrapper is a Lua function
 * around every bound function.
 *
 * Each is a C closure whose first upvalue is the id of the state, which the bound function reads, and whose second
 * is the bound function. A member that takes and gives only numbers and booleans also has a values function: a
 * managed function of the same member that takes its values already read. Its C function is one of a set of slots
 * (below), each of which finds its member's values function and the shape of its call at a fixed address. Scripts
 * reach it through a Lua stub (core.checked in the prelude) that has checked the count of arguments, the kind of
 * each, and that self has a host class's metatable, which a compiled trace does for next to nothing; so here the
 * values are read without asking their kind again, and self is only told from a script's own userdata that borrowed
 * such a metatable, by its length. A self that is not a host object's value goes to the bound function, whose
 * checks refuse it in their own words, and nothing of the member has run by then.
 *
 * A full userdata's length is read where the host found it (corvane_values_layout), before its address, which no
 * light userdata has: the stub keeps those out. Without the debug library a script can give no light userdata a
 * metatable, nor call the C function but through its stub; with it, a script can break much else as well.
 *
 * No headers and no C library: the few API functions called are declared here, and resolve against LuaJIT, which the
 * host loads with its symbols global before this library. scripts/setup.sh builds it:
 *   cc -shared -fPIC -O2 -nostdlib -o libcorvane-bound-call.so bound-call.c
 */

typedef struct lua_State lua_State;
typedef int (*bound_function)(lua_State *L);
typedef int (*values_function)(lua_State *L, void *self, double *arguments, double *results);

extern int lua_type(lua_State *L, int index);
extern unsigned long lua_objlen(lua_State *L, int index);
extern void *lua_touserdata(lua_State *L, int index);
extern double lua_tonumber(lua_State *L, int index);
extern int lua_toboolean(lua_State *L, int index);
extern void lua_pushnumber(lua_State *L, double value);
extern void lua_pushboolean(lua_State *L, int value);
extern void lua_insert(lua_State *L, int index);
extern void lua_concat(lua_State *L, int count);
extern void luaL_where(lua_State *L, int level);
extern int lua_error(lua_State *L);
extern int lua_gettop(lua_State *L);
extern void *lua_newuserdata(lua_State *L, unsigned long size);
extern void lua_pushcclosure(lua_State *L, bound_function function, int count);
extern int lua_pcall(lua_State *L, int count, int results, int handler);

#define GLOBALS_INDEX (-10002)
#define UPVALUE(i) (GLOBALS_INDEX - (i))
#define TYPE_LIGHT_USERDATA 2

/* The same mark that the managed side pushes first when a call failed. */
#define FAIL_MARK ((void *)0x0FA11ED)

/* A host object's value: a magic number, its handle and the state's id. */
#define OBJECT_SIZE 12

/* The shape of a values call, as the host packs it: self (bit 0), the count of arguments (bits 1 to 4), the kind of
 * result (bits 5 and 6: none, a number, a boolean), and which arguments are booleans (bit 8 on). */
#define MOST_ARGUMENTS 15
#define RESULT_NUMBER 1
#define RESULT_BOOLEAN 2

/* What a values call reads of its member: its managed function and the shape of its call. */
typedef struct {
    values_function function;
    unsigned long shape;
} values_form;

/* Raises the failure that a bound function returned, or gives its count of results. */
static int finish(lua_State *L, int results)
{
    if (results == 2 && lua_type(L, -2) == TYPE_LIGHT_USERDATA && lua_touserdata(L, -2) == FAIL_MARK) {
        /* The message is on top; the mark stays below it, where the error leaves it with the rest of the frame. */
        luaL_where(L, 1);
        lua_insert(L, -2);
        lua_concat(L, 2);
        return lua_error(L);
    }
    return results;
}

__attribute__((visibility("default"))) int corvane_bound_call(lua_State *L)
{
    bound_function function = (bound_function)lua_touserdata(L, UPVALUE(2));
    return finish(L, function(L));
}

/*
 * Where a full userdata's length sits before its address, in bytes, as the host measured it on the LuaJIT it loaded
 * (corvane_values_layout); 0 until then, or if it could not tell, and then the length is asked of the API.
 */
static int length_offset;

__attribute__((visibility("default"))) void corvane_values_layout(int offset)
{
    length_offset = offset;
}

/* The length of the full userdata at slot 1, whose address is payload. */
static unsigned long self_length(lua_State *L, const void *payload)
{
    if (length_offset != 0)
        return *(const unsigned int *)((const char *)payload - length_offset);
    return lua_objlen(L, 1);
}

/*
 * Where a C function's frame is, as the host's LuaJIT lays out its lua_State and its values, so that a values call
 * reads self and its numbers and pushes its result without a call into the API for each. A C function is called with
 * the state's base pointer at its first argument and its top pointer, just after it, one past its last: frame_at is
 * the base pointer's offset in the lua_State. A number is stored as the double itself, and a full userdata's value as
 * its type in the bits above (userdata_type) and the address of its object in the low 47, payload_from bytes before
 * the address that the API gives; a getter has no stub, so self's type is tested here. All of it
 * is measured once a process, on a state of the host's own (corvane_values_measure); frame_at is 0 until then, or if
 * the library is laid out some other way, and then the API is asked.
 */
static int frame_at;
static unsigned long payload_from;
static unsigned long userdata_type;

#define OBJECT_BITS 0x00007FFFFFFFFFFFul
#define TYPE_SHIFT 47

typedef union {
    double number;
    unsigned long bits;
} stack_value;

/* The values the measuring calls pass after a userdata: integral ones too, which some builds keep as integers. */
static const double probe_values[] = { 1234.5, 7, -0.375, 3, 65536.25 };
#define PROBE_COUNT 5

static int probe_found;

/* Finds the frame in a call with a userdata and the first count of probe_values, pushes one number the same way. */
static int probe(lua_State *L)
{
    const char *state = (const char *)L;
    int count = lua_gettop(L) - 1;
    void *payload = lua_touserdata(L, 1);
    int found = 0;
    int at;
    int i;

    /* Once one call has found the frame, the later ones look only there. */
    int first = probe_found > 0 ? probe_found : 8;
    int last = probe_found > 0 ? probe_found : 128;

    for (at = first; at <= last; at += 8) {
        stack_value *base = *(stack_value *const *)(state + at);
        stack_value *top = *(stack_value *const *)(state + at + 8);
        /* Compared before either is read, so that no other field is taken for an address. */
        if (base == 0 || top - base != count + 1 || ((unsigned long)base & 7) != 0)
            continue;
        for (i = 0; i < count && base[1 + i].number == probe_values[i]; i++)
            ;
        unsigned long object = base[0].bits & OBJECT_BITS;
        unsigned long type = base[0].bits >> TYPE_SHIFT;
        if (i < count || object == 0 || type == 0 || (unsigned long)payload <= object
            || (unsigned long)payload - object > 64)
            continue;
        /* No number of the call may pass for a userdata by its type bits. */
        for (i = 0; i < count && base[1 + i].bits >> TYPE_SHIFT != type; i++)
            ;
        if (i < count)
            continue;
        if (found != 0 || (payload_from != 0 && payload_from != (unsigned long)payload - object)
            || (userdata_type != 0 && userdata_type != type)) {
            probe_found = -1;
            return 0;
        }
        found = at;
        payload_from = (unsigned long)payload - object;
        userdata_type = type;
    }
    if (found == 0) {
        probe_found = -1;
        return 0;
    }
    probe_found = found;
    /* The result, pushed as a values call pushes it, must read back through the API. */
    stack_value **top = (stack_value **)(state + found + 8);
    (*top)->number = probe_values[0] * 2;
    ++*top;
    if (lua_gettop(L) != count + 2 || lua_tonumber(L, -1) != probe_values[0] * 2)
        probe_found = -1;
    return 1;
}

/* Measures the frame on L, a state of the host's own that it closes after; gives 1 when values calls use it. */
__attribute__((visibility("default"))) int corvane_values_measure(lua_State *L)
{
    int counts[] = { PROBE_COUNT, 2, 0 };
    int round;
    int i;

    for (round = 0; round < 3; round++) {
        lua_pushcclosure(L, probe, 0);
        lua_newuserdata(L, OBJECT_SIZE);
        for (i = 0; i < counts[round]; i++)
            lua_pushnumber(L, probe_values[i]);
        int before = probe_found;
        if (lua_pcall(L, counts[round] + 1, 0, 0) != 0 || probe_found <= 0 || (before != 0 && before != probe_found)) {
            probe_found = 0;
            payload_from = 0;
            userdata_type = 0;
            return 0;
        }
    }
    frame_at = probe_found;
    return 1;
}

/* Reads the values of a checked call, calls the member's values function with them and pushes its result. */
static __attribute__((noinline)) int read_values(lua_State *L, const values_form *form)
{
    unsigned long shape = form->shape;
    int self = (int)(shape & 1);
    int count = (int)(shape >> 1 & MOST_ARGUMENTS);
    int result = (int)(shape >> 5 & 3);
    unsigned long booleans = shape >> 8;
    double arguments[MOST_ARGUMENTS + 1];
    double results[1];
    void *payload = 0;
    int at = frame_at;
    const stack_value *base = at != 0 ? *(stack_value *const *)((const char *)L + at) : 0;
    int i;

    if (self) {
        /* The stub let through only a value with a host class's metatable: a full userdata. */
        if (base == 0)
            payload = lua_touserdata(L, 1);
        else if (base[0].bits >> TYPE_SHIFT == userdata_type)
            payload = (void *)((base[0].bits & OBJECT_BITS) + payload_from);
        if (payload == 0 || self_length(L, payload) != OBJECT_SIZE)
            return corvane_bound_call(L);
    }
    for (i = 0; i < count; i++) {
        int index = self + 1 + i;
        if (booleans >> i & 1)
            arguments[i] = lua_toboolean(L, index);
        else
            arguments[i] = base != 0 ? base[index - 1].number : lua_tonumber(L, index);
    }

    int status = form->function(L, payload, arguments, results);
    if (status != 0)
        return finish(L, status);
    if (result == RESULT_NUMBER) {
        /*
         * A NaN goes through the API, which writes the one NaN that the library keeps: one with other bits set, as a
         * float NaN read from a file widens to, would read as a value of another type.
         */
        if (at != 0 && results[0] == results[0]) {
            /* A C function may push this many values without asking for room. */
            stack_value **top = (stack_value **)((char *)L + at + 8);
            (*top)->number = results[0];
            ++*top;
        } else {
            lua_pushnumber(L, results[0]);
        }
    } else if (result == RESULT_BOOLEAN) {
        lua_pushboolean(L, results[0] != 0);
    }
    return result != 0;
}

/*
 * The values calls: one C function a slot, each knowing its slot's place, so that a call finds its member's form at
 * a fixed address. Read from an upvalue, the form cost a call into the API, and the rest of the call waited on it. A
 * member keeps its slot for the life of the process, in every state, as its form never changes; a member past the
 * last slot is bound without one.
 */
#define FORM_SLOTS 4096

static values_form forms[FORM_SLOTS];

/* Gives F(a, b, c, d) for every slot in order, a to d being the slot's number in octal digits. */
#define EACH_8(F, a, b, c) \
    F(a, b, c, 0) F(a, b, c, 1) F(a, b, c, 2) F(a, b, c, 3) F(a, b, c, 4) F(a, b, c, 5) F(a, b, c, 6) F(a, b, c, 7)
#define EACH_64(F, a, b) \
    EACH_8(F, a, b, 0) EACH_8(F, a, b, 1) EACH_8(F, a, b, 2) EACH_8(F, a, b, 3) \
    EACH_8(F, a, b, 4) EACH_8(F, a, b, 5) EACH_8(F, a, b, 6) EACH_8(F, a, b, 7)
#define EACH_512(F, a) \
    EACH_64(F, a, 0) EACH_64(F, a, 1) EACH_64(F, a, 2) EACH_64(F, a, 3) \
    EACH_64(F, a, 4) EACH_64(F, a, 5) EACH_64(F, a, 6) EACH_64(F, a, 7)
#define EACH_SLOT(F) \
    EACH_512(F, 0) EACH_512(F, 1) EACH_512(F, 2) EACH_512(F, 3) \
    EACH_512(F, 4) EACH_512(F, 5) EACH_512(F, 6) EACH_512(F, 7)

/* The slots' functions, named by the slot's number in octal digits. */
#define SLOT(a, b, c, d) \
    static int slot_##a##b##c##d(lua_State *L) { return read_values(L, &forms[((a * 8 + b) * 8 + c) * 8 + d]); }
EACH_SLOT(SLOT)

#define ENTRY(a, b, c, d) slot_##a##b##c##d,
static bound_function const entries[FORM_SLOTS] = { EACH_SLOT(ENTRY) };

/* Fills a slot with a member's form and gives the slot's function; null past the last slot. */
__attribute__((visibility("default"))) bound_function corvane_values_slot(int slot, values_function function,
    unsigned long shape)
{
    if (slot < 0 || slot >= FORM_SLOTS)
        return 0;
    forms[slot].function = function;
    forms[slot].shape = shape;
    return entries[slot];
}
