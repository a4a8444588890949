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
 * is the bound function. A member that takes and gives only numbers and booleans has a third, a small userdata that
 * holds a managed function of the same member that takes its values already read and the shape of its call, so that
 * one read into the API finds both. Scripts reach corvane_bound_values through a Lua stub (core.checked in the
 * prelude) that has checked the count of arguments and the kind of each, which a compiled trace does for next to
 * nothing, so here only self is checked, where a call into the Lua API costs least, and the values are read without
 * asking their kind again. A self that is no host object goes to the bound function, whose checks refuse it in their
 * own words, and nothing of the member has run by then. Reading a slot above the top gives nil, so even a call that
 * bypassed the stub reads nothing but the stack.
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

/* The third upvalue of a values call, as the host writes it. */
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

__attribute__((visibility("default"))) int corvane_bound_values(lua_State *L)
{
    const values_form *form = (const values_form *)lua_touserdata(L, UPVALUE(3));
    unsigned long shape = form->shape;
    int self = (int)(shape & 1);
    int count = (int)(shape >> 1 & MOST_ARGUMENTS);
    int result = (int)(shape >> 5 & 3);
    unsigned long booleans = shape >> 8;
    double arguments[MOST_ARGUMENTS + 1];
    double results[1];
    void *payload = 0;
    int i;

    if (self) {
        /* Only a full or light userdata has an address, and only a full one has a length. */
        payload = lua_touserdata(L, 1);
        if (payload == 0 || lua_objlen(L, 1) != OBJECT_SIZE)
            return corvane_bound_call(L);
    }
    for (i = 0; i < count; i++) {
        int index = self + 1 + i;
        arguments[i] = booleans >> i & 1 ? lua_toboolean(L, index) : lua_tonumber(L, index);
    }

    int status = form->function(L, payload, arguments, results);
    if (status != 0)
        return finish(L, status);
    if (result == RESULT_NUMBER)
        lua_pushnumber(L, results[0]);
    else if (result == RESULT_BOOLEAN)
        lua_pushboolean(L, results[0] != 0);
    return result != 0;
}
