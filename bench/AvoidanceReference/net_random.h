// The seeded generator of .NET's System.Random (new Random(seed)), so the reference scenario draws
// exactly the numbers the C# scenario draws: a subtractive generator over 55 integers.
#pragma once
#include <climits>
#include <cstdlib>

class NetRandom {
public:
    explicit NetRandom(int seed) {
        const int big = INT_MAX;
        int subtraction = seed == INT_MIN ? INT_MAX : std::abs(seed);
        int mj = 161803398 - subtraction;
        seeds_[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++) {
            if ((ii += 21) >= 55) ii -= 55;
            seeds_[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += big;
            mj = seeds_[ii];
        }
        for (int k = 1; k < 5; k++) {
            for (int i = 1; i < 56; i++) {
                int n = i + 30;
                if (n >= 55) n -= 55;
                seeds_[i] -= seeds_[1 + n];
                if (seeds_[i] < 0) seeds_[i] += big;
            }
        }
    }

    // A number in [0, 1).
    double NextDouble() { return Sample() * (1.0 / INT_MAX); }

private:
    int Sample() {
        if (++next_ >= 56) next_ = 1;
        if (++nextp_ >= 56) nextp_ = 1;
        int value = seeds_[next_] - seeds_[nextp_];
        if (value == INT_MAX) value--;
        if (value < 0) value += INT_MAX;
        seeds_[next_] = value;
        return value;
    }

    int seeds_[56] = {};
    int next_ = 0;
    int nextp_ = 21;
};
