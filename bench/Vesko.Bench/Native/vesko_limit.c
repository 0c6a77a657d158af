/* The limits the binding is measured against: the same calls made through the classic C API,
   with no managed code on the way. Built by the benchmark with the system's C compiler; the few
   Lua API functions it needs are declared here and resolve against the interpreter the process
   has already loaded. */
typedef struct lua_State lua_State;
typedef int (*lua_CFunction)(lua_State *L);

#define LUA_REGISTRYINDEX (-10000)
#define LUA_GLOBALSINDEX (-10002)

extern double lua_tonumber(lua_State *L, int idx);
extern void lua_pushnumber(lua_State *L, double n);
extern void lua_pushcclosure(lua_State *L, lua_CFunction fn, int n);
extern void lua_setfield(lua_State *L, int idx, const char *k);
extern void *lua_touserdata(lua_State *L, int idx);
extern void *lua_newuserdata(lua_State *L, unsigned long size);
extern void lua_createtable(lua_State *L, int narr, int nrec);
extern int lua_setmetatable(lua_State *L, int idx);
extern void lua_pushvalue(lua_State *L, int idx);
extern void lua_rawgeti(lua_State *L, int idx, int n);
extern int lua_pcall(lua_State *L, int nargs, int nresults, int errfunc);
extern void lua_settop(lua_State *L, int idx);
extern int lua_gettop(lua_State *L);

typedef struct { double bias; } limit_calc;

/* a: a plain C function taking two numbers. */
static int limit_add(lua_State *L)
{
  lua_pushnumber(L, lua_tonumber(L, 1) + lua_tonumber(L, 2));
  return 1;
}

/* b: a C method on a userdata, found through its metatable's __index table. */
static int limit_mul(lua_State *L)
{
  limit_calc *c = (limit_calc *)lua_touserdata(L, 1);
  double bias = c ? c->bias : 0;
  lua_pushnumber(L, lua_tonumber(L, 2) * lua_tonumber(L, 3) + bias);
  return 1;
}

/* Registers the global function limit_add and the global userdata limit_calc. */
void vesko_limit_register(lua_State *L)
{
  limit_calc *c;
  lua_pushcclosure(L, limit_add, 0);
  lua_setfield(L, LUA_GLOBALSINDEX, "limit_add");
  c = (limit_calc *)lua_newuserdata(L, sizeof(limit_calc));
  c->bias = 1;
  lua_createtable(L, 0, 1);          /* metatable */
  lua_createtable(L, 0, 1);          /* methods */
  lua_pushcclosure(L, limit_mul, 0);
  lua_setfield(L, -2, "Mul");
  lua_setfield(L, -2, "__index");
  lua_setmetatable(L, -2);
  lua_setfield(L, LUA_GLOBALSINDEX, "limit_calc");
}

/* c: a C host calling a Lua function by reference n times (two numbers in, one out). */
double vesko_limit_call_loop(lua_State *L, int ref, int n)
{
  double sum = 0;
  int top = lua_gettop(L), i;
  for (i = 0; i < n; i++) {
    lua_rawgeti(L, LUA_REGISTRYINDEX, ref);
    lua_pushnumber(L, 1);
    lua_pushnumber(L, 2);
    if (lua_pcall(L, 2, 1, 0) != 0) { lua_settop(L, top); return -1; }
    sum += lua_tonumber(L, -1);
    lua_settop(L, top);
  }
  return sum;
}
